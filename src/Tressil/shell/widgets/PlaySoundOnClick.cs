using Engine;
using Engine.Audio;
using Engine.UI;

namespace Tressil;

/// <summary>Plays one sound through the audio service whenever the button on this object is clicked.</summary>
public class PlaySoundOnClick : MonoBehaviour
{
    public int soundToPlayIndex = -1;
    public string soundName = "";
    public AudioClip? audioClip;

    protected override void Awake()
    {
        if (TryGetComponent<Button>(out var button)) button.onClick.AddListener(Play);
    }

    public void Play()
    {
        var audio = AudioManager.instance;
        if (audio is null) return;
        if (audioClip is not null) audio.PlayAudioClip(audioClip, false, 0f);
        else if (soundToPlayIndex < 0) audio.PlayAudioClip(soundName, false, 0f);
        else audio.PlayAudioClip(soundToPlayIndex, false, 0f);
    }
}

using Engine;

namespace Tressil;

/// <summary>Sound effects by clip name. (The sound itself comes with the audio service.)</summary>
public class AudioManager : MonoBehaviour
{
    public static AudioManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public virtual void PlayAudioClip(string clipName, bool loop = false, float delay = 0f) { }
    public virtual void SetSFXVolume(float volume) { }
    public virtual void Mute(bool mute) { }
}

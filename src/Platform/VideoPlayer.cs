using Engine;

namespace Platform;

/// <summary>A clip the video player plays: on the desktop an animation drawn by the screen showing it, known by
/// its name, with its length and its timed captions.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, double length, params (double at, string text)[] captions)
    {
        this.name = name;
        this.length = length;
        this.captions = captions;
    }

    public readonly string name;
    public readonly double length;
    public readonly (double at, string text)[] captions;

    /// <summary>The caption shown at that time of the clip; empty before the first.</summary>
    public string CaptionAt(double time) => captions.LastOrDefault(c => c.at <= time).text ?? "";
}

/// <summary>
/// The engine's video player as the desktop has it: it keeps the clip's clock (game time while playing and not
/// paused) and stops at the end; what a frame shows is drawn by whoever reads <see cref="time"/>.
/// </summary>
public class VideoPlayer : MonoBehaviour
{
    public VideoClip? clip;
    public double time { get; set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public double length => clip?.length ?? 0;

    public void Play()
    {
        if (clip is null) return;
        if (!isPlaying) time = 0;
        isPlaying = true;
        isPaused = false;
    }

    public void Pause()
    {
        if (isPlaying) isPaused = true;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        time = 0;
    }

    protected override void Update()
    {
        if (!isPlaying || isPaused || clip is null) return;
        time += Time.deltaTime;
        if (time < clip.length) return;
        // The last frame stays on show.
        time = clip.length;
        isPlaying = false;
    }
}

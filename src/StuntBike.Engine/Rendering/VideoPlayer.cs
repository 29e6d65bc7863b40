using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Plays a <see cref="VideoClip"/> in real time (a paused game does not stop it). The current frame index
/// advances with the clock while playing; a clip that does not loop stops on its last frame and then reports
/// that it no longer plays. While <see cref="Visible"/> and playing (or holding a frame), the window shows
/// the current frame in <see cref="Area"/> over the 3D view and under the user interface.
/// </summary>
public class VideoPlayer : Behaviour
{
    private double _time;
    private bool _playing;
    private bool _hasFrame;

    internal int RegistryIndex = -1;

    public VideoClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts playing as soon as it is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Whether the window shows the picture at all.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Keeps the last frame on screen after the clip ended (else the picture goes).</summary>
    public bool HoldLastFrame { get; set; }

    /// <summary>Part of the window the picture fills (0..1, from the bottom-left).</summary>
    public ViewportRect Area { get; set; } = ViewportRect.Full;

    /// <summary>Playback speed multiplier.</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    public bool IsPlaying => _playing;

    /// <summary>Index of the frame on show: 0 when the clip starts, -1 before anything was played.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>Seconds into the clip.</summary>
    public double PlaybackTime => _time;

    /// <summary>Raised once when a clip that does not loop reaches its end.</summary>
    public event Action<VideoPlayer>? Ended;

    /// <summary>Whether the window should draw a frame now.</summary>
    public bool ShowsPicture => Visible && Clip != null && _hasFrame && (_playing || HoldLastFrame);

    /// <summary>Plays from the start, or goes on after <see cref="Pause"/>; does nothing while already playing.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            if (IsAlive(this)) World.Log.Warning("Video player has no clip to play.", this);
            return;
        }
        if (_playing) return;
        if (!_paused) _time = 0;
        _paused = false;
        _playing = true;
        _hasFrame = true;
        Frame = FrameAt(_time);
    }

    private bool _paused;

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
    }

    /// <summary>Stops and rewinds; the picture goes.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _hasFrame = false;
        _time = 0;
        Frame = -1;
    }

    /// <summary>Moves playback on by real seconds (the frame does this; tests may call it).</summary>
    public void Advance(double seconds)
    {
        if (!_playing || Clip == null || !(seconds > 0) || double.IsInfinity(seconds)) return;
        _time += seconds * Math.Max(0f, PlaybackSpeed);
        var length = Clip.Length;
        if (_time >= length)
        {
            if (Loop)
            {
                _time %= length;
            }
            else
            {
                _time = length;
                Frame = Clip.FrameCount - 1;
                _playing = false;
                Ended?.Invoke(this);
                return;
            }
        }
        Frame = FrameAt(_time);
    }

    private int FrameAt(double t) => Clip == null ? -1 : Math.Clamp((int)(t * Clip.FrameRate), 0, Clip.FrameCount - 1);

    protected internal override void OnEnabled()
    {
        World.GetService<RenderRegistry>().Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        _playing = false;
        World.GetService<RenderRegistry>().Remove(this);
    }

    protected internal override void OnFrame() => Advance(Time.UnscaledDeltaTime);
}

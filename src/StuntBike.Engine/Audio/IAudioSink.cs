namespace StuntBike.Engine.Audio;

/// <summary>
/// Where mixed sound goes: a sound card's stream in the window, a recorder in tests. Called only from the
/// <see cref="AudioFeed"/>'s own thread.
/// </summary>
public interface IAudioSink
{
    /// <summary>Frames per buffer the sink takes (every <see cref="Write"/> hands over exactly this many).</summary>
    int BufferFrames { get; }

    /// <summary>True when the sink has room for another buffer now.</summary>
    bool WantsBuffer { get; }

    /// <summary>Takes one buffer of <see cref="BufferFrames"/> interleaved stereo frames.</summary>
    void Write(ReadOnlySpan<float> interleaved);
}

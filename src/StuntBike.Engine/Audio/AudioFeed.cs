namespace StuntBike.Engine.Audio;

/// <summary>
/// Keeps a sink supplied from a mixer on a thread of its own, so that a long frame, a scene load or a stalled
/// game loop never lets the output run dry. The thread looks every millisecond or two and mixes a buffer
/// whenever the sink has room. A failure inside the sink or the mixer stops the feed; the game thread reads
/// it from <see cref="TakeFailure"/> and logs it.
/// </summary>
public sealed class AudioFeed : IDisposable
{
    private const int Channels = 2;

    private readonly AudioMixer _mixer;
    private readonly IAudioSink _sink;
    private readonly float[] _buffer;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private Exception? _failure;

    public AudioFeed(AudioMixer mixer, IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentOutOfRangeException.ThrowIfLessThan(sink.BufferFrames, 1);
        _mixer = mixer;
        _sink = sink;
        _buffer = new float[sink.BufferFrames * Channels];
        _thread = new Thread(Run) { IsBackground = true, Name = "sound feed", Priority = ThreadPriority.AboveNormal };
    }

    /// <summary>True while the thread feeds the sink (false before <see cref="Start"/>, after a failure or <see cref="Dispose"/>).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Buffers handed to the sink so far.</summary>
    public long BuffersWritten => Interlocked.Read(ref _buffersWritten);

    private long _buffersWritten;

    public void Start()
    {
        if (IsRunning || _stopping) return;
        IsRunning = true;
        _thread.Start();
    }

    /// <summary>The exception that stopped the feed, once; null when there is none (or it was taken already).</summary>
    public Exception? TakeFailure() => Interlocked.Exchange(ref _failure, null);

    private void Run()
    {
        try
        {
            while (!_stopping)
            {
                // A bounded burst: if the sink keeps asking (it was starved), refill it and then rest a little.
                for (int i = 0; i < 8 && !_stopping && _sink.WantsBuffer; i++)
                {
                    _mixer.Mix(_buffer, Channels);
                    _sink.Write(_buffer);
                    Interlocked.Increment(ref _buffersWritten);
                }

                Thread.Sleep(1);
            }
        }
        catch (Exception e)
        {
            Interlocked.Exchange(ref _failure, e);
        }
        finally
        {
            IsRunning = false;
        }
    }

    /// <summary>Stops the thread and waits for it (the sink is not touched afterwards).</summary>
    public void Dispose()
    {
        _stopping = true;
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }

        IsRunning = false;
    }
}

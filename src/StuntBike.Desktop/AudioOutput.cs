using Raylib_cs;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>
/// Streams a world's software mix to the sound card: a float stereo stream that a sound thread of its own
/// (<see cref="AudioFeed"/>) refills from the mixer whenever the device has used up a buffer, so a long frame
/// or a scene load cannot starve it. Without a sound device it logs one warning and keeps the mixer moving in
/// real time, so one-shots still end.
/// </summary>
internal sealed class AudioOutput : IDisposable, IAudioSink
{
    private const int Channels = 2;

    // Two buffers of this size queue about 93 ms at 44.1 kHz: room for a pause of the whole process (a
    // collection), while a new sound is heard within a buffer.
    private const int FramesPerBuffer = 2048;

    private AudioStream _stream;
    private AudioFeed? _feed;
    private bool _open;
    private bool _deviceOpen;

    /// <summary>True when sound really goes out.</summary>
    public bool IsActive => _open;

    int IAudioSink.BufferFrames => FramesPerBuffer;

    bool IAudioSink.WantsBuffer => Raylib.IsAudioStreamProcessed(_stream);

    public void Open(World world)
    {
        try
        {
            // Without a device raylib and its sound library explain at length; the game says it in one line.
            using (NativeLog.Quiet()) Raylib.InitAudioDevice();
            _deviceOpen = Raylib.IsAudioDeviceReady();
            if (!_deviceOpen)
            {
                world.Log.Warning("No sound device: the game runs silent.");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            _stream = Raylib.LoadAudioStream((uint)world.Audio.OutputSampleRate, 32, Channels);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                world.Log.Warning("The sound stream could not be opened: the game runs silent.");
                return;
            }
            Raylib.PlayAudioStream(_stream);
            _open = true;
            _feed = new AudioFeed(world.Audio, this);
            _feed.Start();
        }
        catch (Exception e)
        {
            world.Log.Warning($"Sound output failed ({e.Message}): the game runs silent.");
            _open = false;
        }
    }

    unsafe void IAudioSink.Write(ReadOnlySpan<float> interleaved)
    {
        fixed (float* p = interleaved) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
    }

    /// <summary>
    /// Called once a frame on the game thread: reports a failure of the sound thread (and goes silent), or,
    /// with no sound going out, moves the silent mixer on by the frame time.
    /// </summary>
    public void Pump(World world, float frameSeconds)
    {
        if (_feed?.TakeFailure() is { } failure)
        {
            world.Log.Exception(failure, "sound output");
            _open = false;
        }
        if (!_open) world.Audio.Advance(frameSeconds);
    }

    public void Dispose()
    {
        _feed?.Dispose();
        _feed = null;
        if (_open)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _open = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}

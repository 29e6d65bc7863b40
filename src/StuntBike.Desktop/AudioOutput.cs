using Raylib_cs;
using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>
/// Streams a world's software mix to the sound card: a float stereo stream refilled from the mixer whenever
/// the device has used up a buffer. Without a sound device it logs one warning and keeps the mixer moving
/// in real time, so one-shots still end.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const int Channels = 2;
    private const int BufferFrames = 1024;

    private readonly float[] _buffer = new float[BufferFrames * Channels];
    private AudioStream _stream;
    private bool _open;
    private bool _deviceOpen;

    /// <summary>True when sound really goes out.</summary>
    public bool IsActive => _open;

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
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream((uint)world.Audio.OutputSampleRate, 32, Channels);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                world.Log.Warning("The sound stream could not be opened: the game runs silent.");
                return;
            }
            Raylib.PlayAudioStream(_stream);
            _open = true;
        }
        catch (Exception e)
        {
            world.Log.Warning($"Sound output failed ({e.Message}): the game runs silent.");
            _open = false;
        }
    }

    /// <summary>Tops the device's buffers up from the mixer (or moves the silent mixer on by the frame time).</summary>
    public unsafe void Pump(World world, float frameSeconds)
    {
        var mixer = world.Audio;
        if (!_open)
        {
            mixer.Advance(frameSeconds);
            return;
        }
        try
        {
            // At most a few refills per frame: a long hitch must not turn into a loop.
            for (var i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
            {
                mixer.Mix(_buffer, Channels);
                fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "sound output");
            _open = false;
        }
    }

    public void Dispose()
    {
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

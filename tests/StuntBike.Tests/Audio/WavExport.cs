using System.Text;
using StuntBike.Engine.Audio;

namespace StuntBike.Tests.Audio;

/// <summary>
/// Writes a clip as a 16-bit mono WAV file, for listening to or inspecting the synthesized sounds with
/// outside tools (e.g. <c>sox clip.wav -n stat</c>). Files go to a temp directory, never into the repo.
/// </summary>
internal static class WavExport
{
    public static void Write(AudioClip clip, string path)
    {
        ReadOnlySpan<float> x = clip.ReadSamples();
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = x.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (float v in x)
        {
            w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
        }
    }

    public static float[] Read(string path, out int sampleRate)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        r.ReadBytes(24);
        sampleRate = r.ReadInt32();
        r.ReadBytes(12);
        int dataBytes = r.ReadInt32();
        var x = new float[dataBytes / 2];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = r.ReadInt16() / 32767f;
        }

        return x;
    }
}

/*
 * Checks the game's built-in clips by measuring their samples directly, without a mixer. One
 * theory runs over the Clips table and holds each clip to limits on length, level and edges, with
 * ByName turning a row's name into the clip. The other tests look at pitch content: they compare
 * Signal.BinAmplitude at chosen frequencies, through Centroid, Strongest and PitchClassEnergy
 * where one bin is not enough. Those comparisons are mostly between two measurements, so they do
 * not depend on the exact loudness. The last test writes a clip to a WAV file and reads it back.
 */
using StuntBike.Engine.Audio;
using StuntBike.Game.Audio;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Each name must have an arm in ByName and must also equal the clip's own Name, so a new row
    /// needs both.
    /// </summary>
    public static TheoryData<string, float, float, bool> Clips => new()
    {
        // name, shortest and longest length in seconds, loops?
        { "EngineIdle", 0.5f, 2f, true },
        { "EngineHighRevs", 0.5f, 2f, true },
        { "EngineStart", 0.8f, 2f, false },
        { "GearChange", 0.1f, 0.4f, false },
        { "TyreSkid", 0.5f, 2f, true },
        { "Coin", 0.2f, 1f, false },
        { "CheckpointChime", 0.5f, 2f, false },
        { "FinishTune", 1.5f, 4f, false },
        { "MusicCruise", 20f, 30f, true },
        { "MusicRush", 20f, 30f, true },
        { "MenuTheme", 12f, 30f, true },
        { "PanelLoop", 8f, 20f, true },
    };

    /// <summary>
    /// Reads the SoundBank property afresh on each call, which is what lets the theory ask twice
    /// and check that the same object comes back. A name without an arm throws.
    /// </summary>
    private static AudioClip ByName(string name) => name switch
    {
        "EngineIdle" => SoundBank.EngineIdle,
        "EngineHighRevs" => SoundBank.EngineHighRevs,
        "EngineStart" => SoundBank.EngineStart,
        "GearChange" => SoundBank.GearChange,
        "TyreSkid" => SoundBank.TyreSkid,
        "Coin" => SoundBank.Coin,
        "CheckpointChime" => SoundBank.CheckpointChime,
        "FinishTune" => SoundBank.FinishTune,
        "MusicCruise" => SoundBank.Music[0],
        "MusicRush" => SoundBank.Music[1],
        "MenuTheme" => SoundBank.MenuTheme,
        "PanelLoop" => SoundBank.PanelLoop,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_audible_within_full_scale_and_joins_up_where_it_should(string name, float minLength, float maxLength, bool loops)
    {
        AudioClip clip = ByName(name);
        ReadOnlySpan<float> x = clip.ReadSamples();

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minLength, maxLength);
        // The lower limit catches a clip that is too faint, and the upper one leaves some room
        // below full scale.
        Assert.InRange(Signal.Peak(x), 0.3f, 0.95f);
        Assert.True(Signal.Rms(x) > 0.03, "mostly silent");
        Assert.Same(clip, ByName(name)); // built once and shared

        float[] steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++)
        {
            steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        }

        Array.Sort(steps);
        // The step that 99.9 % of the clip's steps do not exceed. In a one-second clip, 44 of the
        // 44099 steps lie above it, so a few stray clicks cannot raise the limit that the loop's
        // seam is held to.
        float typicalLargeStep = steps[(int)(steps.Length * 0.999)];
        if (loops)
        {
            // The jump from the last sample back to the first is no bigger than the clip's own steps.
            Assert.True(Math.Abs(x[0] - x[^1]) <= typicalLargeStep, $"seam jump {Math.Abs(x[0] - x[^1])} > {typicalLargeStep}");
        }
        else
        {
            // A one-shot starts and ends near silence, so it neither clicks on nor off.
            Assert.True(Math.Abs(x[0]) < 0.02f && Math.Abs(x[^1]) < 0.02f, $"edges {x[0]}, {x[^1]}");
        }
    }

    [Fact]
    public void Engine_loops_sit_on_their_firing_rates_and_the_high_layer_is_brighter()
    {
        float[] idle = SoundBank.EngineIdle.ReadSamples();
        float[] high = SoundBank.EngineHighRevs.ReadSamples();

        // Harmonics of 35 Hz carry the idle; frequencies between them are far weaker.
        double onHarmonics = Signal.BinAmplitude(idle, 35) + Signal.BinAmplitude(idle, 70) + Signal.BinAmplitude(idle, 105);
        // These lie halfway between multiples of 35: 1.5, 2.5 and 3.5 times 35 Hz. Broad noise
        // would fill them as much as the harmonics, and the factor of five rules that out.
        double between = Signal.BinAmplitude(idle, 52.5) + Signal.BinAmplitude(idle, 87.5) + Signal.BinAmplitude(idle, 122.5);
        Assert.True(onHarmonics > 5 * between, $"{onHarmonics} vs {between}");
        // The high layer is tested the same way, with its strong line at 105 Hz against the gap at
        // 52.5 Hz.
        Assert.True(Signal.BinAmplitude(high, 105) > 5 * Signal.BinAmplitude(high, 35 + 17.5));

        // A centroid twice as high means that the energy itself has moved up, not merely that the
        // clip is louder, because the centroid is divided by the total amplitude.
        Assert.True(Centroid(high) > 2 * Centroid(idle), $"{Centroid(high)} vs {Centroid(idle)}");
        Assert.InRange(Centroid(idle), 40, 600);
    }

    [Fact]
    public void Coin_rises_from_b5_to_e6_and_the_checkpoint_climbs_its_triad()
    {
        float[] coin = SoundBank.Coin.ReadSamples();
        // The first window ends at 2800 samples, about 63 ms, and the second starts at 4000, about
        // 91 ms. The change of note is expected between them, so neither window has to judge a
        // mixture.
        Assert.Equal(988, Strongest(coin.AsSpan(0, 2800), [988, 1319]));
        Assert.Equal(1319, Strongest(coin.AsSpan(4000, 6000), [988, 1319]));

        float[] chime = SoundBank.CheckpointChime.ReadSamples();
        int[] triad = [523, 659, 784];
        int[] heard = new int[3];
        for (int k = 0; k < 3; k++)
        {
            // The tenth of a second after each note starts, minus the tail of the one before.
            heard[k] = Strongest(chime.AsSpan((4410 * k) + 600, 3500), triad);
        }

        Assert.Equal(triad, heard);
    }

    [Fact]
    public void Music_tracks_differ_and_never_drop_out()
    {
        IReadOnlyList<AudioClip> music = SoundBank.Music;
        Assert.True(music.Count >= 2);
        // Different lengths show that the two entries are not the same track listed twice.
        Assert.NotEqual(music[0].SampleCount, music[1].SampleCount);

        foreach (AudioClip track in music)
        {
            ReadOnlySpan<float> x = track.ReadSamples();
            // Steps through whole half seconds. A remainder shorter than that at the end is not
            // measured, as its slice would run past the clip.
            for (int at = 0; at + 22050 <= x.Length; at += 22050)
            {
                Assert.True(Signal.Rms(x.Slice(at, 22050)) > 0.04, $"{track.Name} quiet at {at / 44100.0:0.0} s");
            }
        }

        // Different keys: the A-minor track leans on A and C, the E-major one on E and G sharp.
        float[] cruise = music[0].ReadSamples()[..(44100 * 8)].ToArray();
        // Eight seconds take in many notes, so the balance of pitch classes reflects the key and
        // not a single chord.
        float[] rush = music[1].ReadSamples()[..(44100 * 8)].ToArray();
        // Each track is compared on two neighbouring semitones, of which only the first belongs to
        // its key, so overall loudness cancels out.
        Assert.True(PitchClassEnergy(cruise, 0) > PitchClassEnergy(cruise, 1), "cruise: C over C#");
        Assert.True(PitchClassEnergy(rush, 8) > PitchClassEnergy(rush, 7), "rush: G# over G");
    }

    [Fact]
    public void Wav_export_round_trips_a_clip()
    {
        // Disposed when the test ends, also when an assertion fails, so the file is written and
        // read within the folder's lifetime.
        using var folder = new TempFolder();
        string path = folder.File("clip.wav");
        AudioClip clip = Signal.Tone(441, 441, 0.5f);
        WavExport.Write(clip, path);
        float[] back = WavExport.Read(path, out int rate);

        Assert.Equal(44100, rate);
        Assert.Equal(clip.SampleCount, back.Length);
        // Compared with the clip's stored samples, so that only the loss in writing and reading
        // counts. The tolerance of 1e-4 is about three steps of 1 / 32768.
        float[] samples = clip.ReadSamples();
        for (int i = 0; i < back.Length; i++)
        {
            Assert.Equal(samples[i], back[i], 1e-4f);
        }
    }

    /// <summary>Amplitude-weighted mean frequency over 20 Hz to 8 kHz, on a coarse grid.</summary>
    private static double Centroid(float[] x)
    {
        // Only the first quarter second is measured, which keeps the many full passes below
        // affordable; a clip shorter than 11025 samples would throw here.
        ReadOnlySpan<float> part = x.AsSpan(0, 11025);
        double sum = 0, weighted = 0;
        // Each frequency is 6 % above the last, about a semitone, which makes some 103 points.
        // They are denser in hertz at the low end, so the result is good for comparing clips but
        // is not a true spectral mean.
        for (double f = 20; f < 8000; f *= 1.06)
        {
            double a = Signal.BinAmplitude(part, f);
            sum += a;
            weighted += a * f;
        }

        return weighted / sum;
    }

    private static int Strongest(ReadOnlySpan<float> x, int[] candidates)
    {
        // Needs at least one candidate. With the best amplitude starting at -1, the first
        // candidate is taken even in silence, and on a tie the earlier one stays.
        int best = candidates[0];
        double bestAmplitude = -1;
        foreach (int f in candidates)
        {
            double a = Signal.BinAmplitude(x, f);
            if (a > bestAmplitude)
            {
                best = f;
                bestAmplitude = a;
            }
        }

        return best;
    }

    /// <summary>Energy of one pitch class (0 = C) over three octaves from C3.</summary>
    private static double PitchClassEnergy(float[] x, int pitchClass)
    {
        double e = 0;
        for (int octave = 3; octave <= 5; octave++)
        {
            // MIDI numbering puts C4 at 60: octave 4 and class 0 give 12 * 5 + 0. With A4 = 69 at
            // 440 Hz, that comes to 440 * 2^(-9/12), about 261.6 Hz.
            int midi = (12 * (octave + 1)) + pitchClass;
            // Adds up the amplitudes as they are, without squaring, so the sum only means
            // something next to another one from the same samples.
            e += Signal.BinAmplitude(x, 440 * Math.Pow(2, (midi - 69) / 12.0));
        }

        return e;
    }
}

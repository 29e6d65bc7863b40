/*
 * Rides level 1 once and judges its sound in two ways: the mixer is asked which clips are sounding
 * at chosen moments, and the recorded samples are measured for loudness and peak. The stages
 * follow the ride (checkpoint, finish, complete panel) in one world, so each wait starts from the
 * state the one before it left.
 */
using StuntBike.Engine.Core;
using StuntBike.Game.Audio;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.State;
using StuntBike.Tests.Audio;
using StuntBike.Tests.Level;

namespace StuntBike.Tests.Run;

/// <summary>What a player hears over a whole run of level 1, ridden by the bot with every frame's mix recorded.</summary>
public sealed class LevelSoundTests
{
    [Fact]
    public void The_chime_rings_whole_the_engine_stops_at_the_finish_and_the_complete_panel_has_music()
    {
        var run = new LevelRun();
        using var _ = run;
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 0;
        run.Prefs.UnlockLevel = 0;
        run.World.StartScene(GamePlayScene.BuildIndex);
        var gc = run.Controller;
        var recording = new List<float>();
        // Set before the test runs its first frame, so the peak check at the end covers the ride
        // as well as the panel.
        run.Host.Recording = recording;
        var spawn = gc.Levels_SpawnPoints[0]!.Transform;
        var bot = new RideBot(run.World, RideBot.Straight(spawn.Position, spawn.EulerAngles.Y, 400f));
        run.Host.BeforeFrame += _ => bot.Drive();
        var mixer = run.World.Audio;
        var bike = run.World.FindFirst<LevelFail>()!;

        // The checkpoint switches itself off 0.2 s after it rings; its 1.3 s chime goes on to its end.
        Assert.True(run.Host.RunUntil(() => run.Prefs.CheckPoint, 60 * 60));
        Assert.True(mixer.IsSounding(SoundBank.CheckpointChime));
        // 1.0 s after the ring is well past the 0.2 s switch-off but inside the 1.3 s clip; the
        // further 0.5 s brings it to 1.5 s, past the clip's end.
        run.Host.RunSeconds(1.0f);
        Assert.True(mixer.IsSounding(SoundBank.CheckpointChime), "the chime was cut short");
        run.Host.RunSeconds(0.5f);
        Assert.False(mixer.IsSounding(SoundBank.CheckpointChime));

        Assert.True(run.Host.RunUntil(() => bike.isComplete, 120 * 60));
        bot.Release();
        Assert.True(mixer.IsSounding(SoundBank.FinishTune));
        run.Host.RunSeconds(0.15f);
        Assert.False(mixer.IsSounding(SoundBank.EngineIdle), "engine still sounding after the finish");
        Assert.False(mixer.IsSounding(SoundBank.EngineHighRevs));

        Assert.True(run.Host.RunUntil(() => gc.LevelComplete!.ActiveSelf, 5 * 60));
        // The list's length at the moment the panel shows is where its sound begins. The RMS is
        // taken from there on, because the sound of the ride before it would hide a silent panel.
        var shown = recording.Count;
        run.Host.RunSeconds(2f);
        Assert.True(mixer.IsSounding(SoundBank.PanelLoop));
        var panel = recording.GetRange(shown, recording.Count - shown).ToArray();
        Assert.True(Signal.Rms(panel) > 0.02, $"the complete panel is near silent (RMS {Signal.Rms(panel):0.0000})");

        // Nothing in the whole run went past full scale.
        Assert.True(Signal.Peak(recording.ToArray()) <= 1f);
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}

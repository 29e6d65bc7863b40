/*
 * Checks video playback by stepping a headless host in fixed 0.02 s frames and comparing the
 * player's frame number with the time that has passed. The playback tests share one helper, which
 * builds a player with a ten-frame clip at 10 frames per second, so the clip lasts one second and
 * each picture spans five host frames.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

public class VideoPlayerTests
{
    private static (HeadlessHost Host, VideoPlayer Player) Make(bool loop)
    {
        var host = new HeadlessHost(new World(randomSeed: 1), 0.02f);
        var player = new SceneObject(host.World, "Splash").AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("test", frameCount: 10, frameRate: 10f, static (_, _) => { });
        player.Loop = loop;
        return (host, player);
    }

    [Fact]
    public void A_clip_plays_in_real_time_to_its_last_frame_and_then_stops()
    {
        var (host, player) = Make(loop: false);
        // Before the first Play the frame is -1, and Play moves to frame 0 at once, without
        // waiting for a host frame.
        Assert.Equal(-1, player.Frame);
        var ended = 0;
        player.Ended += _ => ended++;
        player.Play();
        Assert.Equal(0, player.Frame);
        host.World.Time.TimeScale = 0f; // a paused game does not stop the video
        host.RunFrames(26); // 0.52 s
        Assert.Equal(5, player.Frame);
        Assert.True(player.IsPlaying);
        host.RunFrames(30); // past 1 s
        Assert.False(player.IsPlaying);
        // After 56 host frames, or 1.12 s, the player rests on the last index, 9, and Ended has
        // been raised just once.
        Assert.Equal(9, player.Frame);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var (host, player) = Make(loop: true);
        player.Play();
        host.RunFrames(61); // 1.22 s
        Assert.True(player.IsPlaying);
        // 1.22 s is 12 pictures in, which wraps past the ten in the clip to index 2.
        Assert.Equal(2, player.Frame);
    }

    [Fact]
    public void Pause_holds_the_frame_and_play_goes_on_from_it_while_stop_rewinds()
    {
        var (host, player) = Make(loop: false);
        player.Play();
        host.RunFrames(16); // 0.32 s
        player.Pause();
        host.RunFrames(15);
        Assert.Equal(3, player.Frame);
        player.Play();
        // Only unpaused time counts: 16 and 5 host frames make 0.42 s, hence frame 4. Counting the
        // 15 paused ones would give 0.72 s and frame 7.
        host.RunFrames(5);
        Assert.Equal(4, player.Frame);
        player.Stop();
        Assert.Equal(-1, player.Frame);
        Assert.False(player.ShowsPicture);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_does_not_play()
    {
        var host = new HeadlessHost(new World(randomSeed: 1));
        var player = new SceneObject(host.World, "Empty").AddComponent<VideoPlayer>();
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "no clip"));
    }
}

/*
 * Checks how a particle system emits, ages, moves and copies its particles, by stepping a headless
 * host a known number of frames. Make builds a seeded world with one emitter that waits for the
 * test; the test then calls Play or Emit, runs frames and looks at the live particles. Frame
 * counts stand for time here, so the step length and the expected numbers belong together. The
 * last test builds its own host because it starts from a template.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

public class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem System) Make(Action<ParticleSystem> setup)
    {
        // Each frame is 0.02 s, so 50 frames make one second; a different step would shift every
        // expected count below.
        var host = new HeadlessHost(new World(randomSeed: 1), 0.02f);
        var obj = new SceneObject(host.World, "Emitter");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        setup(ps);
        return (host, ps);
    }

    [Theory]
    [InlineData(1f, 20)] // 50 per second for 0.4 s
    [InlineData(2f, 40)] // twice the clock: twice the particles
    [InlineData(0f, 0)]
    public void Rate_over_time_follows_the_simulation_speed(float speed, int expected)
    {
        var (host, ps) = Make(p =>
        {
            p.RateOverTime = 50f;
            p.StartLifetime = 10f;
            p.SimulationSpeed = speed;
        });
        ps.Play();
        host.RunFrames(20);
        // At speed 1 the rate gives 50 * 0.02 = 1 particle a frame. Rounding in the running sum
        // can push one into the next frame, hence the slack of one.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_finished_system_stops_playing()
    {
        var (host, ps) = Make(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetime = 0.5f;
            p.Loop = false;
            p.Duration = 0.1f;
            p.Bursts = [new ParticleBurst(0f, 30)];
        });
        ps.Play();
        host.Frame();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.RunFrames(26); // 0.54 s in all
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_looping_system_bursts_once_per_cycle()
    {
        var (host, ps) = Make(p =>
        {
            p.RateOverTime = 0f;
            // Particles outlive the run, so the live count is the total emitted: three bursts of
            // 5. The next burst would come at 3.5 s.
            p.StartLifetime = 100f;
            p.Duration = 1f;
            p.Bursts = [new ParticleBurst(0.5f, 5)];
            p.MaxParticles = 1000;
        });
        ps.Play();
        host.RunFrames(160); // 3.2 s: bursts at 0.5, 1.5, 2.5
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void Emit_is_capped_by_the_preallocated_buffer_and_start_colour_only_marks_new_particles()
    {
        var (host, ps) = Make(p =>
        {
            p.MaxParticles = 10;
            p.StartLifetime = 5f;
            p.StartColor = Rgba.Blue;
        });
        host.Frame();
        ps.Emit(4);
        ps.StartColor = Rgba.Yellow;
        ps.Emit(50);
        // The 4 blue ones leave room for 6 of the 50 yellow ones.
        Assert.Equal(10, ps.ParticleCount);
        var blue = 0;
        foreach (var p in ps.Particles) if (p.Color == Rgba.Blue) blue++;
        Assert.Equal(4, blue);
    }

    [Fact]
    public void A_paused_game_freezes_particles_and_gravity_pulls_them_down()
    {
        var (host, ps) = Make(p =>
        {
            p.StartLifetime = 5f;
            p.StartSpeed = 0f;
            p.GravityScale = 1f;
        });
        host.Frame();
        ps.Emit(1);
        host.World.Time.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(0f, ps.Particles[0].Age);
        host.World.Time.TimeScale = 1f;
        host.RunFrames(50); // 1 s of fall
        // A fall from rest under Earth's gravity covers about 4.9 in one second; the range leaves
        // room for the error of stepping.
        Assert.InRange(ps.Particles[0].Position.Y, -5.5f, -4.5f);
    }

    [Fact]
    public void A_copy_has_its_own_particles()
    {
        var host = new HeadlessHost(new World(randomSeed: 1), 0.02f);
        var template = host.World.CreateTemplate("Smoke");
        var t = template.AddComponent<ParticleSystem>();
        t.RateOverTime = 100f;
        t.StartLifetime = 10f;
        var a = host.World.Instantiate(template).GetComponent<ParticleSystem>()!;
        host.RunFrames(10);
        var b = host.World.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity).GetComponent<ParticleSystem>()!;
        host.Frame();
        // At 2 particles a frame, a has had 11 frames and b only one.
        Assert.True(a.ParticleCount > b.ParticleCount);
        Assert.All(b.Particles.ToArray(), p => Assert.True(p.Position.X > 5f));
    }
}

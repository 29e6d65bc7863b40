using System.Collections;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Audio;

namespace StuntBike.Game.Bike;

/// <summary>
/// A bike's engine, gear and skid sound: an idle loop on the bike's own audio source whose pitch rises and volume
/// falls with the engine speed, a high-revs loop that fades in and rises, the start sound at every (re)start, a
/// clunk at every gear change, and the skid while the rear wheel slides or the front brake is fully on. Silent
/// once the run is over for this bike (finished or fallen).
/// </summary>
public sealed class BikeAudio : Behaviour
{
    public BikeController? linkToBike;
    public int lastGear;
    public AudioSource? highRPMAudio;
    public AudioSource? skidSound;
    public AudioClip? engineStartSound;
    public AudioClip? gearingSound;
    public AudioClip? IdleRPM;
    public AudioClip? highRPM;
    public AudioClip? skid;
    public bool isSkidingFront;
    public bool isSkidingRear;
    public AudioSource? engineSource;
    public IRideOutcome? levelFail;

    private static readonly WaitSeconds OneSecond = new(1f);

    protected override void OnFirstFrame()
    {
        // The synthesized clips unless the template brings its own.
        engineStartSound ??= SoundBank.EngineStart;
        gearingSound ??= SoundBank.GearChange;
        IdleRPM ??= SoundBank.EngineIdle;
        highRPM ??= SoundBank.EngineHighRevs;
        skid ??= SoundBank.TyreSkid;

        // The template's own source must be found before the two added here.
        engineSource = GetComponent<AudioSource>();
        if (engineSource == null)
        {
            World.Log.Warning("BikeAudio: the bike has no audio source of its own; one is added for the engine.", this);
            engineSource = Object.AddComponent<AudioSource>();
        }

        // The bike's sounds end with the bike: a gear change or skid does not ring on after the finish.
        engineSource.CuesOutliveSource = false;
        engineSource.MixGain = MixLevels.Engine;

        highRPMAudio = Object.AddComponent<AudioSource>();
        highRPMAudio.CuesOutliveSource = false;
        highRPMAudio.MixGain = MixLevels.Engine;
        highRPMAudio.Loop = true;
        highRPMAudio.PlayOnEnable = false;
        highRPMAudio.Clip = highRPM;
        highRPMAudio.Pitch = 0f;
        highRPMAudio.Volume = 0f;

        skidSound = Object.AddComponent<AudioSource>();
        skidSound.CuesOutliveSource = false;
        skidSound.Loop = false;
        skidSound.PlayOnEnable = false;
        skidSound.Clip = skid;
        skidSound.Pitch = 1f;
        skidSound.Volume = 1f;

        linkToBike = GetComponent<BikeController>();
        if (engineSource.IsActiveAndEnabled) engineSource.PlayOneShot(engineStartSound);
        StartRoutine(playEngineWorkSound());
        lastGear = linkToBike?.CurrentGear ?? 0;
        levelFail = GetComponent<IRideOutcome>();
    }

    /// <summary>One second after a start, the idle loop takes over and the high-revs layer starts.</summary>
    public IEnumerator playEngineWorkSound()
    {
        yield return OneSecond;
        if (engineSource != null && engineSource.IsActiveAndEnabled)
        {
            engineSource.Clip = IdleRPM;
            engineSource.Loop = true;
            engineSource.Play();
        }
        if (highRPMAudio != null && highRPMAudio.IsActiveAndEnabled && highRPMAudio.Clip != null) highRPMAudio.Play();
    }

    protected override void OnFrame()
    {
        if (engineSource == null || highRPMAudio == null || skidSound == null) return;
        if (levelFail != null && (levelFail.IsComplete || levelFail.IsFailed))
        {
            engineSource.Volume = 0f;
            highRPMAudio.Volume = 0f;
            skidSound.Volume = 0f;
            return;
        }
        var bike = linkToBike;
        if (bike == null) return;

        var r = bike.MaxEngineRPM != 0f ? MathF.Abs(bike.EngineRPM / bike.MaxEngineRPM) : 0f;
        engineSource.Pitch = r + 1f;
        engineSource.Volume = 1f - r;
        highRPMAudio.Pitch = r;
        highRPMAudio.Volume = r;

        if (TouchControls.Of(World).GetKey(Key.R))
        {
            engineSource.Stop();
            engineSource.Pitch = 1f;
            if (engineSource.IsActiveAndEnabled) engineSource.PlayOneShot(engineStartSound);
            StartRoutine(playEngineWorkSound());
        }

        if (bike.CurrentGear != lastGear)
        {
            if (engineSource.IsActiveAndEnabled) engineSource.PlayOneShot(gearingSound);
            lastGear = bike.CurrentGear;
        }

        var speed = bike.bikeSpeed;
        var s = RearSidewaysStiffness(bike);
        if (s < 0.5f && !isSkidingRear && speed > 1f)
        {
            PlaySkid();
            isSkidingRear = true;
        }
        else if ((s >= 0.5f && isSkidingRear) || speed <= 1f)
        {
            skidSound.Stop();
            isSkidingRear = false;
        }

        var b = FrontBrakeTorque(bike);
        if (b >= bike.frontBrakePower && !isSkidingFront && speed > 1f)
        {
            PlaySkid();
            isSkidingFront = true;
        }
        else if ((b < bike.frontBrakePower && isSkidingFront) || speed <= 1f)
        {
            skidSound.Stop();
            isSkidingFront = false;
        }
    }

    private void PlaySkid()
    {
        if (skidSound != null && skidSound.IsActiveAndEnabled && skidSound.Clip != null) skidSound.Play();
    }

    private static float RearSidewaysStiffness(BikeController bike) =>
        bike.coll_rearWheel != null ? bike.coll_rearWheel.SidewaysFriction.Stiffness : 1f;

    private static float FrontBrakeTorque(BikeController bike) =>
        bike.coll_frontWheel != null ? bike.coll_frontWheel.BrakeTorque : 0f;
}

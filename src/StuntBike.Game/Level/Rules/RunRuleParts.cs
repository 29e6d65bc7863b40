using System.Numerics;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Audio;
using StuntBike.Game.Bike;
using StuntBike.Game.Effects;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Weapons;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// Puts the run's rules into the level scene: the components of coins and checkpoints on the level templates,
/// the fail handler, engine sound, gun and splash on every bike template, and the respawn, out-of-time, refill
/// and reward panels with their buttons, the HUD clock with the level's time budget.
/// </summary>
public static class RunRuleParts
{
    /// <summary>Career reward of the first level; each further level pays <see cref="CareerRewardStep"/> more.</summary>
    public const int CareerRewardBase = 500;
    public const int CareerRewardStep = 250;
    public const int TrainingRewardBase = 250;
    public const int TrainingRewardStep = 125;

    /// <summary>Seconds the out-of-time panel's ring takes to fill (real time: the game is frozen meanwhile).</summary>
    public const float OutOfTimeRingSeconds = 10f;

    /// <summary>Where the gun sits on a bike, in the bike's local space.</summary>
    public static readonly Vector3 GunMount = new(0.28f, 0.85f, 0.55f);

    /// <summary>Adds the rule components of one level object (on the level template, before any copy is made).</summary>
    public static void AttachToLevelObject(SceneObject obj, LevelItemKind kind, LevelItem item, LevelSceneParts scene)
    {
        switch (kind)
        {
            case LevelItemKind.SpeedPad:
                var pad = obj.AddComponent<IncreaseSpeed>();
                pad.increaseSpeed = item.Show ?? true;
                pad.NosButton = scene.NitroButton;
                break;
            case LevelItemKind.Coin:
            case LevelItemKind.CoinLine:
                MakeCoin(obj);
                break;
            case LevelItemKind.Checkpoint:
                MakeCheckpoint(obj);
                break;
            case LevelItemKind.FuelStation:
                GetOrAdd<RefillPoint>(obj);
                break;
        }
    }

    /// <summary>A coin's pickup rule and its burst, a hidden child left behind when the coin is taken.</summary>
    public static void MakeCoin(SceneObject coin)
    {
        if (coin.GetComponent<CoinsCollection>() != null) return;
        var burst = coin.CreateChild("Coin Burst");
        ParticlePresets.CoinBurst.AddTo(burst);
        burst.AddComponent<Destroy>().time = 1;
        var chime = burst.AddComponent<AudioSource>();
        chime.Clip = SoundBank.Coin;
        chime.PlayOnEnable = true;
        chime.Spatial = true;
        burst.SetActive(false);
        coin.AddComponent<CoinsCollection>().BlastParticle = burst;
    }

    /// <summary>A checkpoint's rule and its chime.</summary>
    public static void MakeCheckpoint(SceneObject volume)
    {
        if (volume.GetComponent<CheckPoint>() != null) return;
        var chime = volume.AddComponent<AudioSource>();
        chime.Clip = SoundBank.CheckpointChime;
        chime.Spatial = true;
        volume.AddComponent<CheckPoint>();
    }

    /// <summary>The scene is built (HUD, panels, bike and level templates); the controller is not set up yet.</summary>
    public static void AttachToScene(GameController controller, LevelSceneParts scene)
    {
        // Popups that close themselves a few seconds after they were shown while the game runs.
        foreach (var popup in new[] { controller.checkPointText, controller.CheckPointUI, controller.fuelPointUI })
            if (popup != null) popup.AddComponent<HideObject>();
        foreach (var bike in controller.player)
            if (bike != null) EquipBike(bike);
        AttachRespawn(controller, scene);
        AttachOutOfTime(controller, scene);
        AttachRefill(scene);
        AttachReward(controller, scene);
    }

    /// <summary>What every bike carries for the run: fail handler, engine sound, gun and fire control, splash.</summary>
    /// <summary>
    /// What the level asks of every bike template as it is built: the finish and failure rules with the gun at
    /// <paramref name="gunMount"/>, and the shooting rule (the catalog calls this after the engine's audio source).
    /// </summary>
    public static void FitBike(SceneObject bike, Vector3 gunMount)
    {
        var levelFail = bike.AddComponent<LevelFail>();
        levelFail.gun = GunFactory.AddGun(bike, gunMount);
        bike.AddComponent<CarShooting>();
    }

    public static void EquipBike(SceneObject bike)
    {
        if (bike.GetComponent<AudioSource>() == null)
        {
            // The engine source comes first on the bike: the sound looks for the first one.
            var engine = bike.AddComponent<AudioSource>();
            engine.Volume = 0.8f;
        }
        var fail = GetOrAdd<LevelFail>(bike);
        GetOrAdd<BikeAudio>(bike);
        // A template from the garage already carries its gun.
        fail.gun ??= GunFactory.AddGun(bike, GunMount);
        GetOrAdd<CarShooting>(bike);
        if (fail.WaterEffect == null) fail.WaterEffect = MakeSplash(bike);
    }

    private static SceneObject MakeSplash(SceneObject bike)
    {
        var splash = bike.CreateChild("Water Splash");
        ParticlePresets.WaterSplash.AddTo(splash);
        splash.AddComponent<WaterRipples>();
        splash.SetActive(false);
        return splash;
    }

    private static void AttachRespawn(GameController controller, LevelSceneParts scene)
    {
        var respawn = RuleOn<Respawn>(controller.RespawnPanel);
        if (respawn == null) return;
        respawn.circlebar = scene.RespawnRing;
        respawn.levelFailPanel = controller.levelFailPanel;
        respawn.RespawnPosition = controller.newTransform;
        respawn.player = controller.player;
        scene.RespawnCoinsButton?.OnClick.AddListener(respawn.ResPawnPlayer_OnCoins);
        scene.RespawnVideoButton?.OnClick.AddListener(respawn.ReSpwanOnVideo);
    }

    private static void AttachOutOfTime(GameController controller, LevelSceneParts scene)
    {
        var timer = RuleOn<Timer1>(controller.timerPanel);
        if (timer != null)
        {
            timer.minutes = scene.TimerMinutes;
            timer.seconds = scene.TimerSeconds;
            timer.outofTimeText = scene.TimerWarning;
            scene.OutOfTimeCoinsButton?.OnClick.AddListener(timer.GetExtraTime_OnCoins);
            scene.OutOfTimeVideoButton?.OnClick.AddListener(timer.GetExtraTime_OnVideo_Call);
        }
        var outOfTime = RuleOn<OutOfTime>(controller.outofTime);
        if (outOfTime == null) return;
        outOfTime.circlebar = scene.OutOfTimeRing;
        outOfTime.levelFailPanel = controller.levelFailPanel;
        if (scene.OutOfTimeRing != null && scene.OutOfTimeRing.Object.GetComponent<UiAnimator>() == null)
        {
            var ring = scene.OutOfTimeRing.Object.AddComponent<UiAnimator>();
            ring.Clip = UiClip.FillRing;
            ring.Target = scene.OutOfTimeRing;
            ring.Duration = OutOfTimeRingSeconds;
        }
    }

    private static void AttachRefill(LevelSceneParts scene)
    {
        var tank = RuleOn<RefillTank>(scene.RefillPanel);
        if (tank == null) return;
        tank.NotEnoughCoins = scene.RefillNotEnoughCoins;
        if (scene.RefillNotEnoughCoins != null && scene.RefillNotEnoughCoins.GetComponent<HideObject>() == null)
            scene.RefillNotEnoughCoins.AddComponent<HideObject>().time = 2;
        scene.RefillCoinsButton?.OnClick.AddListener(tank.Refill_On_Coins);
        scene.RefillVideoButton?.OnClick.AddListener(tank.Refill_On_Video);
        scene.RefillCloseButton?.OnClick.AddListener(tank.Refill_Close);
    }

    private static void AttachReward(GameController controller, LevelSceneParts scene)
    {
        var reward = RuleOn<LevelCompleteReward>(controller.LevelComplete);
        if (reward == null) return;
        reward.earndCoins = scene.RewardEarned;
        reward.totalCoinsText = scene.RewardTotal;
        reward.previousCoinsText = scene.RewardPrevious;
        var levels = Math.Max(1, controller.Levels.Length);
        reward.CarrierModeCoins = RisingTable(levels, CareerRewardBase, CareerRewardStep);
        reward.trainingModeCoins = RisingTable(levels, TrainingRewardBase, TrainingRewardStep);
        reward.TimeTrailModeCoins = RisingTable(levels, CareerRewardBase, CareerRewardStep);
        // A level's own file sets its rewards; the rising tables fill in what it leaves out.
        for (var i = 0; i < controller.Levels.Length; i++)
        {
            if (controller.Levels[i]?.GetComponent<LevelInfo>()?.rewards is not { } own) continue;
            if (own.Training is int training) reward.trainingModeCoins[i] = training;
            if (own.Career is int career) reward.CarrierModeCoins[i] = career;
            if (own.TimeTrial is int timeTrial) reward.TimeTrailModeCoins[i] = timeTrial;
        }
        if (reward.coinAudioSource == null)
        {
            var coin = reward.Object.AddComponent<AudioSource>();
            coin.Clip = SoundBank.Coin;
            coin.Loop = true;
            coin.Volume = 0.7f;
            reward.coinAudioSource = coin;
        }
    }

    /// <summary>The <typeparamref name="T"/> component of <paramref name="obj"/>, added when it has none yet.</summary>
    private static T GetOrAdd<T>(SceneObject obj) where T : Behaviour, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>The rule component of a scene panel, added when it has none yet; null when the scene lacks the panel.</summary>
    private static T? RuleOn<T>(SceneObject? panel) where T : Behaviour, new() =>
        panel == null ? null : GetOrAdd<T>(panel);

    /// <summary>A reward table that rises with the level: base, base + step, base + 2·step, ...</summary>
    public static int[] RisingTable(int levels, int first, int step)
    {
        var table = new int[levels];
        for (var i = 0; i < levels; i++) table[i] = first + i * step;
        return table;
    }

    /// <summary>The level copy exists: the clock gets the level's time budget; a time-trial run joins the scene.</summary>
    public static void OnLevelChosen(GameController controller, LevelInfo? info)
    {
        var timer = controller.timerPanel?.GetComponent<Timer1>();
        if (timer != null && info != null) timer.time = info.timeBudget;
        TimeTrial.TimeTrialRun.Attach(controller, info);
    }
}

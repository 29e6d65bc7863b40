using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Level;

/// <summary>What a level's file says about the level as a whole, kept on the root of its template and so on the copy in play.</summary>
public sealed class LevelInfo : Behaviour
{
    /// <summary>Position of the level in the level list, from 0.</summary>
    public int index;

    /// <summary>The level's title from its file.</summary>
    public string levelName = "";

    /// <summary>The file the level came from.</summary>
    public string sourceFile = "";

    /// <summary>Seconds the rider has for the level; 0 for a level without a clock.</summary>
    public float timeBudget;

    /// <summary>The level as its file described it (shared by the template and its copies; read only).</summary>
    public Data.LevelData? data;

    /// <summary>"day", "evening" or "night": the sky the level is made for.</summary>
    public string sky = "day";

    /// <summary>Coins the level pays in each mode; null where its file gives none.</summary>
    public Data.LevelRewards? rewards;

    /// <summary>Time-trial medal times, from the level's file or worked out from its time budget.</summary>
    public TimeTrial.MedalTimes medalTimes;

    /// <summary>Fingerprint of the level's content, which a recorded ghost must match.</summary>
    public string contentHash = "";

    /// <summary>Point (level space) the view behind the level-complete panel circles.</summary>
    public Vector3 orbitTarget;

    public float orbitDistance = 16f;

    public float orbitPitch = 25f;

    public float orbitHeading = 35f;
}

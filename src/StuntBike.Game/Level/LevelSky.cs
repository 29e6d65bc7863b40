using StuntBike.Engine.Rendering;

namespace StuntBike.Game.Level;

/// <summary>The sky a level file names ("day", "evening", "night"; day for anything else).</summary>
public static class LevelSky
{
    public static SkyMaterial For(string? sky) => sky switch
    {
        "night" => SkyMaterial.CreateNight(),
        "evening" => SkyMaterial.CreateEvening(),
        _ => SkyMaterial.CreateDay(),
    };
}

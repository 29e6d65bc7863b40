using StuntBike.Engine.Core;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Level;

/// <summary>
/// Where the run's rules join the level scene. The level builder gives every pickup, volume and obstacle
/// its tag and trigger collider and then calls <see cref="AttachToLevelObject"/>; the scene builder calls
/// <see cref="AttachToScene"/> once the HUD and the panels exist, and the controller calls
/// <see cref="OnLevelChosen"/> at the end of its set-up. The components that react (checkpoints, coins,
/// respawn, timer, refill...) are added here, by role, so the builders stay free of rules.
/// </summary>
public static class RunRuleHooks
{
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
        }
        RunRuleParts.AttachToLevelObject(obj, kind);
    }

    /// <summary>Adds the rule components of the HUD and the panels (the scene is built, the controller not yet set up).</summary>
    public static void AttachToScene(GameController controller, LevelSceneParts scene)
    {
        // Popups that close themselves a few seconds after they were shown while the game runs.
        foreach (var popup in new[] { controller.checkPointText, controller.CheckPointUI, controller.fuelPointUI })
            if (popup != null) popup.AddComponent<HideObject>();
        RunRuleParts.AttachToScene(controller, scene);
    }

    /// <summary>The level to play is chosen and copied (<paramref name="info"/> is null when the copy has none).</summary>
    public static void OnLevelChosen(GameController controller, LevelInfo? info)
    {
        // The first sky is the level's own; the controller shows the second (night) for list indices above 11.
        if (info != null && controller.SkyBoxes.Length > 0)
            controller.SkyBoxes[0] = info.sky switch
            {
                "night" => Engine.Rendering.SkyMaterial.CreateNight(),
                "evening" => Engine.Rendering.SkyMaterial.CreateEvening(),
                _ => Engine.Rendering.SkyMaterial.CreateDay(),
            };
        RunRuleParts.OnLevelChosen(controller, info);
    }
}

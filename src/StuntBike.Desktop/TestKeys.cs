/*
 * Polls the keyboard each frame and changes the running test scene to match. Nothing but the sky
 * index is kept between presses: settings, water, cameras and video are looked up when needed, so
 * a missing camera or video makes its key do nothing. The object names searched for must match
 * those TestScene.Build gives out.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Rendering;

namespace StuntBike.Desktop;

/// <summary>The test scene's switches: sky, water quality, motion blur, the video and the rear view.</summary>
internal sealed class TestKeys : Behaviour
{
    /// <summary>
    /// Index of the sky in use: 0 day, 1 evening, 2 night. 0 agrees with the day sky that
    /// TestScene.Build applies, so the first F1 press gives (0 + 1) % 3 = 1, evening.
    /// </summary>
    private int _sky;

    protected override void OnFrame()
    {
        var input = World.Input;
        var settings = World.GetService<RenderSettings>();
        if (input.GetKeyDown(Key.Q) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl))) World.Quit();
        if (input.GetKeyDown(Key.F1))
        {
            _sky = (_sky + 1) % 3;
            settings.ApplySky(_sky switch { 0 => SkyMaterial.CreateDay(), 1 => SkyMaterial.CreateEvening(), _ => SkyMaterial.CreateNight() });
            // Comes after ApplySky so that settings.Sky is already the new sky.
            if (settings.Sun != null) SkySun.Aim(settings.Sun, settings.Sky);
        }
        if (input.GetKeyDown(Key.F2))
        {
            foreach (var w in World.FindAll<WaterSurface>())
            {
                // One step of a three-step cycle: Simple, Reflective at 512, Reflective at 1024,
                // then Simple again. The scene is built at Reflective 1024, so the first press
                // gives Simple.
                if (w.Mode == WaterMode.Simple)
                {
                    w.Mode = WaterMode.Reflective;
                    w.ReflectionTextureSize = 512;
                }
                else if (w.ReflectionTextureSize < 1024)
                {
                    w.ReflectionTextureSize = 1024;
                }
                else
                {
                    w.Mode = WaterMode.Simple;
                    w.ReflectionTextureSize = 512;
                }
            }
        }
        if (input.GetKeyDown(Key.F3))
        {
            var cam = World.Find("MainCamera")?.GetComponent<Camera>();
            if (cam != null) cam.MotionBlur = !cam.MotionBlur;
        }
        if (input.GetKeyDown(Key.F4))
        {
            var video = World.Find("Video")?.GetComponent<VideoPlayer>();
            if (video != null)
            {
                video.Stop();
                video.Play();
            }
        }
        if (input.GetKeyDown(Key.F5))
        {
            var rear = World.FindIncludingInactive("RearCamera")?.GetComponent<Camera>();
            if (rear != null) rear.Enabled = !rear.Enabled;
        }
    }
}

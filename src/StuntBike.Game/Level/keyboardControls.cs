using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI.Touch;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Game.Level;

/// <summary>
/// The level scene's rider input handler: every frame it reads the on-screen controls (the touch-controls
/// layer's virtual keys and axes; on a desktop the keyboard drives the same keys) and writes the rider-input
/// record. It also runs the booster: holding B while riding forward drains the gauge, and a used-up charge is
/// cleared from the saved state once.
/// <para>Keys: digit 2 full throttle, B booster, F / V lean forward / back, E / Q lean to the sides, Z reverse
/// (brakes to walking pace, then drives backwards), X rear brake, R restart in place (with Right Shift: at the
/// start), C reverse toggle request. Axes: "Vertical" throttle and front brake, "Horizontal" steer.</para>
/// </summary>
public sealed class keyboardControls : Behaviour
{
    public SceneObject? ctrlHub;
    public controlHub? outsideControls;
    public BikeController? bikeController;
    public LevelFail? playerController;
    public bool isReverse;
    public Image? boosterSlider;
    public GameController? gameController;

    private bool _reportedNoRecord;

    protected override void OnFirstFrame() => Reset_Values();

    /// <summary>Binds the record, the bike in play and the level controller (again after a respawn).</summary>
    public void Reset_Values()
    {
        outsideControls = controlHub.Find(World, out ctrlHub);
        if (outsideControls == null && !_reportedNoRecord)
        {
            _reportedNoRecord = true;
            World.Log.Error(ctrlHub == null
                ? "keyboardControls: no \"gameScenario\" object in the scene; the rider's inputs go nowhere."
                : "keyboardControls: the \"gameScenario\" object has no controlHub; the rider's inputs go nowhere.", this);
        }
        playerController = FindFirst<LevelFail>();
        bikeController = FindFirst<BikeController>();
        gameController = FindFirst<GameController>();
        if (boosterSlider == null && gameController != null) boosterSlider = gameController.boosterFiller;
    }

    protected override void OnFrame()
    {
        var hub = outsideControls;
        if (hub == null || hub.IsDestroyed)
        {
            if (Time.FrameCount % 60 == 0) Reset_Values();
            return;
        }
        var bike = bikeController;
        if (bike == null || !IsAlive(bike))
        {
            // The bike in play was replaced; the respawn re-binds, but do not wait for it.
            bike = bikeController = FindFirst<BikeController>();
            playerController = FindFirst<LevelFail>();
        }
        var input = TouchControls.Of(World);
        var reversing = bike != null && bike.isReverseOn;
        var complete = playerController != null && IsAlive(playerController) && playerController.isComplete;

        // 1. Throttle: forward from the axis stays below the full-throttle block; braking keeps its range.
        if (!input.GetKey(Key.Digit2) && !reversing && !hub.rearBrakeOn)
            hub.Vertical = BikeRules.AxisThrottle(input.GetAxis("Vertical"));

        // 2. Booster.
        var gauge = boosterSlider;
        if (input.GetKey(Key.B) && !reversing && !hub.rearBrakeOn && gauge != null && gauge.FillAmount > 0f)
        {
            if (bike != null) bike.isBoost = true;
            gauge.FillAmount -= Time.DeltaTime * 0.05f;
            var prefs = RunPrefs.Of(World);
            prefs.FillAmount = gauge.FillAmount;
            hub.Vertical = input.GetAxis("Vertical") / BikeRules.AxisThrottleDivisor;
            prefs.IsBoot = true;
        }
        else
        {
            if (bike != null) bike.isBoost = false;
            var prefs = RunPrefs.Of(World);
            if (prefs.IsBoot && gauge != null && !(gauge.FillAmount > 0f))
            {
                gauge.FillAmount = 0f;
                prefs.Booter = false;
                prefs.FillAmount = 0f;
                gameController?.Check_haveBooster();
                prefs.IsBoot = false;
            }
        }

        // 3. Steering: the device tilt when tilt steering is chosen, else the on-screen axis.
        if (gameController != null && gameController.isTiltControl)
        {
            hub.Horizontal = World.Input.GetAxis("Horizontal");
            World.Log.Debug("Horizontal");
        }
        else
        {
            hub.Horizontal = input.GetAxis("Horizontal");
        }

        // 4. Full throttle.
        if (input.GetKey(Key.Digit2)) hub.Vertical = 1f;

        // 5. and 6. Rider lean, ramped by 0.1 a frame, dropped at once on release.
        var forward = input.GetKey(Key.F);
        var back = input.GetKey(Key.V);
        if (forward) hub.VerticalMassShift = MathF.Min(hub.VerticalMassShift + 0.1f, 1f);
        if (back) hub.VerticalMassShift = MathF.Max(hub.VerticalMassShift - 0.1f, -1f);
        if (!forward && !back) hub.VerticalMassShift = 0f;
        var right = input.GetKey(Key.E);
        var left = input.GetKey(Key.Q);
        if (right) hub.HorizontalMassShift = MathF.Min(hub.HorizontalMassShift + 0.1f, 1f);
        if (left) hub.HorizontalMassShift = MathF.Max(hub.HorizontalMassShift - 0.1f, -1f);
        if (!right && !left) hub.HorizontalMassShift = 0f;

        // 7. Reverse: brake to walking pace, engage, release the brake and drive backwards.
        if (!complete)
        {
            if (input.GetKey(Key.Z))
            {
                isReverse = true;
                if (bike != null && !bike.isReverseOn)
                {
                    hub.rearBrakeOn = true;
                    if (bike.bikeSpeed <= 1f)
                    {
                        bike.isReverseOn = true;
                        World.Log.Debug("true");
                    }
                }
                else if (bike != null)
                {
                    bike.isReverseOn = true;
                    hub.Vertical = input.GetAxis("Vertical") / BikeRules.AxisThrottleDivisor;
                    hub.rearBrakeOn = false;
                    World.Log.Debug("false");
                }
            }
            else
            {
                isReverse = false;
                if (bike != null) bike.isReverseOn = false;
                hub.rearBrakeOn = false;
            }
        }

        // 8. Rear brake; after the finish the brake set by the finish stays on.
        if (input.GetKey(Key.X)) hub.rearBrakeOn = true;
        else if (!isReverse && !complete) hub.rearBrakeOn = false;

        // 9. Restart and the reverse request.
        hub.restartBike = input.GetKey(Key.R);
        hub.fullRestartBike = input.GetKey(Key.RightShift);
        hub.reverse = input.GetKeyDown(Key.C);
    }
}

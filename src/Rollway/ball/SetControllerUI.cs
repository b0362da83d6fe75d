using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>The steering panel: tilt or touch; the game stands still while it is shown.</summary>
public class SetControllerUI : Behaviour
{
    public Toggle? sensorToggle;
    public Toggle? touchToggle;

    protected override void OnEnable() => TimeFreeze.Hold(this);

    protected override void OnDisable() => TimeFreeze.Release(this);

    protected override void Start() => ShowTilt();

    /// <summary>Touch steering is recorded, then the panel goes back to tilt: tilt is the only way this game steers.</summary>
    public void SwitchTouch()
    {
        GlobalValue.ControllerType = 1;
        SoundManager.Click();
        ShowTilt();
    }

    public void SwitchSensor() { }

    public void Close()
    {
        SoundManager.Click();
        MenuManager.Instance?.OpenSetController(false);
    }

    void ShowTilt()
    {
        if (sensorToggle != null) sensorToggle.IsOn = true;
        if (touchToggle != null) touchToggle.IsOn = false;
    }
}

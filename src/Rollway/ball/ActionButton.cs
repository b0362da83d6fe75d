using System.Globalization;
using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>The HUD's three power-up buttons: spend a stored charge, show the running time, then lock for a cooldown.</summary>
public class ActionButton : Behaviour, IListener
{
    public Label shieldTxt;
    public Button shieldBut;
    public float shieldCoolDown = 30;
    public UiRect shieldTimerRec;
    public FilledImage shieldTimerImage;
    public Label shieldTimerTxt;
    float shieldTimer;

    public Label magnetTxt;
    public Button magnetBut;
    public float magnetCoolDown = 30;
    public UiRect magnetTimerRec;
    public FilledImage magnetTimerImage;
    public Label magnetTimerTxt;
    float magnetTimer;

    public Label x2Txt;
    public Button x2But;
    public float x2CoolDown = 30;
    public UiRect x2TimerRec;
    public FilledImage x2TimerImage;
    public Label x2TimerTxt;
    float x2Timer;

    bool cooldownMagnet;
    float cooldownMagnetCounter;
    bool cooldownShield;
    float cooldownShieldCounter;
    bool cooldownX2;
    float cooldownX2Counter;

    // The labels are rewritten every frame; a text is made only when its number changes.
    int shownShields = int.MinValue, shownMagnets = int.MinValue, shownX2s = int.MinValue;
    int shownShieldSeconds = int.MinValue, shownMagnetSeconds = int.MinValue, shownX2Seconds = int.MinValue;

    protected override void Start()
    {
        SetFill(shieldTimerImage, 0f);
        SetFill(magnetTimerImage, 0f);
        SetFill(x2TimerImage, 0f);
        SetBar(shieldTimerRec, 0f);
        SetBar(magnetTimerRec, 0f);
        SetBar(x2TimerRec, 0f);
        GameManager.Instance.AddListener(this);
    }

    public void ActiveShield()
    {
        var ball = GameManager.Instance.Ball;
        if (!Begin(ball.isUsingShield, ref shieldTimer, ref cooldownShield, ref cooldownShieldCounter, shieldTimerImage)) return;
        // The count is not tested here: the button is pressable only while it is above 0.
        GlobalValue.StoreShield = GlobalValue.StoreShield - 1;
        ball.ActiveShield();
        Log.Info("power-up shield fired");
    }

    public void ActiveMagnet()
    {
        var ball = GameManager.Instance.Ball;
        if (!Begin(ball.isUsingMagnet, ref magnetTimer, ref cooldownMagnet, ref cooldownMagnetCounter, magnetTimerImage)) return;
        GlobalValue.StoreMagnet = GlobalValue.StoreMagnet - 1;
        ball.ActiveMagnet();
        Log.Info("power-up magnet fired");
    }

    public void Activex2()
    {
        var ball = GameManager.Instance.Ball;
        if (!Begin(ball.isUsingX2Item, ref x2Timer, ref cooldownX2, ref cooldownX2Counter, x2TimerImage)) return;
        GlobalValue.StoreX2 = GlobalValue.StoreX2 - 1;
        ball.ActiveX2();
        Log.Info("power-up x2 fired");
    }

    /// <summary>A press while the power-up runs or cools down is ignored; otherwise its timer restarts and the cooldown is armed.</summary>
    static bool Begin(bool running, ref float timer, ref bool cooling, ref float counter, FilledImage image)
    {
        if (running || cooling) return false;
        timer = 0f;
        cooling = true;
        counter = 0f;
        SetFill(image, 1f);
        return true;
    }

    protected override void Update()
    {
        int shields = GlobalValue.StoreShield, magnets = GlobalValue.StoreMagnet, x2s = GlobalValue.StoreX2;
        SetText(shieldTxt, shields, ref shownShields);
        SetText(magnetTxt, magnets, ref shownMagnets);
        SetText(x2Txt, x2s, ref shownX2s);
        if (shieldBut != null) shieldBut.Interactable = shields > 0;
        if (magnetBut != null) magnetBut.Interactable = magnets > 0;
        if (x2But != null) x2But.Interactable = x2s > 0;

        var ball = GameManager.Instance.Ball;
        float dt = GameTime.DeltaTime;
        Tick(ball.isUsingShield, ball.shieldTime, shieldCoolDown, dt, ref shieldTimer, ref cooldownShield, ref cooldownShieldCounter,
            shieldTimerRec, shieldTimerImage, shieldTimerTxt, ref shownShieldSeconds);
        Tick(ball.isUsingMagnet, ball.magnetTime, magnetCoolDown, dt, ref magnetTimer, ref cooldownMagnet, ref cooldownMagnetCounter,
            magnetTimerRec, magnetTimerImage, magnetTimerTxt, ref shownMagnetSeconds);
        Tick(ball.isUsingX2Item, ball.x2Time, x2CoolDown, dt, ref x2Timer, ref cooldownX2, ref cooldownX2Counter,
            x2TimerRec, x2TimerImage, x2TimerTxt, ref shownX2Seconds);
    }

    /// <summary>One power-up's frame: the bar shrinks while it runs; afterwards the cooldown counts only while it is not running.</summary>
    static void Tick(bool running, float duration, float coolDown, float dt, ref float timer, ref bool cooling, ref float counter,
        UiRect bar, FilledImage image, Label seconds, ref int shownSeconds)
    {
        if (running)
        {
            bar?.SceneObject.SetActive(true);
            timer += dt;
            SetBar(bar, 1f - timer / duration);
            return;
        }
        bar?.SceneObject.SetActive(false);
        if (cooling)
        {
            seconds?.SceneObject.SetActive(true);
            counter += dt;
            SetFill(image, 1f - counter / coolDown);
            SetText(seconds, (int)(coolDown - counter), ref shownSeconds);
            if (counter >= coolDown) cooling = false;
        }
        else
        {
            SetFill(image, 0f);
            seconds?.SceneObject.SetActive(false);
        }
    }

    static void SetFill(FilledImage image, float amount)
    {
        if (image != null) image.FillAmount = amount;
    }

    static void SetBar(UiRect bar, float fraction)
    {
        if (bar != null) bar.Scale = new Vector2(fraction, 1f);
    }

    static void SetText(Label label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void IOnRespawn()
    {
        cooldownShield = false;
        cooldownMagnet = false;
        cooldownX2 = false;
    }

    public void IPlay() { }
    public void ISuccess() { }
    public void IPause() { }
    public void IUnPause() { }
    public void IGameOver() { }
    public void IOnStopMovingOn() { }
    public void IOnStopMovingOff() { }
}

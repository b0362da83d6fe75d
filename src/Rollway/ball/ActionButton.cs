using System.Globalization;
using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>The HUD's three power-up buttons: spend a stored charge, show the running time, then lock for a cooldown.</summary>
public class ActionButton : Behaviour, IListener
{
    public Label? shieldTxt;
    public Button? shieldBut;
    public float shieldCoolDown = 30;
    public UiRect? shieldTimerRec;
    public FilledImage? shieldTimerImage;
    public Label? shieldTimerTxt;
    float shieldTimer;

    public Label? magnetTxt;
    public Button? magnetBut;
    public float magnetCoolDown = 30;
    public UiRect? magnetTimerRec;
    public FilledImage? magnetTimerImage;
    public Label? magnetTimerTxt;
    float magnetTimer;

    public Label? x2Txt;
    public Button? x2But;
    public float x2CoolDown = 30;
    public UiRect? x2TimerRec;
    public FilledImage? x2TimerImage;
    public Label? x2TimerTxt;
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
        GameManager.Instance?.AddListener(this);
    }

    /// <summary>
    /// A power-up can come to something only while the ball is in play: not on the menu or the game-over screen, not
    /// while it falls, and not in the second between a crash and the game over, when the ball is already gone.
    /// </summary>
    public static bool CanFire => FiringBall() != null;

    /// <summary>The ball a power-up would come to now, or null when none can be fired.</summary>
    static BallController? FiringBall()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.state != GameManager.State.Playing) return null;
        var ball = gm.Ball;
        return ball.IsAlive() && ball.SceneObject.ActiveInHierarchy && !ball.IsFalling ? ball : null;
    }

    public void ActiveShield()
    {
        if (FiringBall() is not { } ball) return;
        if (!Begin(ball.isUsingShield, ref shieldTimer, ref cooldownShield, ref cooldownShieldCounter, shieldTimerImage)) return;
        // The count is not tested here: the button is pressable only while it is above 0.
        GlobalValue.StoreShield = GlobalValue.StoreShield - 1;
        ball.ActiveShield();
        Log.Info("power-up shield fired");
    }

    public void ActiveMagnet()
    {
        if (FiringBall() is not { } ball) return;
        if (!Begin(ball.isUsingMagnet, ref magnetTimer, ref cooldownMagnet, ref cooldownMagnetCounter, magnetTimerImage)) return;
        GlobalValue.StoreMagnet = GlobalValue.StoreMagnet - 1;
        ball.ActiveMagnet();
        Log.Info("power-up magnet fired");
    }

    public void Activex2()
    {
        if (FiringBall() is not { } ball) return;
        if (!Begin(ball.isUsingX2Item, ref x2Timer, ref cooldownX2, ref cooldownX2Counter, x2TimerImage)) return;
        GlobalValue.StoreX2 = GlobalValue.StoreX2 - 1;
        ball.ActiveX2();
        Log.Info("power-up x2 fired");
    }

    /// <summary>A press while the power-up runs or cools down is ignored; otherwise its timer restarts and the cooldown is armed.</summary>
    static bool Begin(bool running, ref float timer, ref bool cooling, ref float counter, FilledImage? image)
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
        bool live = CanFire;
        if (shieldBut != null) shieldBut.Interactable = live && shields > 0;
        if (magnetBut != null) magnetBut.Interactable = live && magnets > 0;
        if (x2But != null) x2But.Interactable = live && x2s > 0;

        if (GameManager.Instance?.Ball is not { } ball) return;
        float dt = GameTime.DeltaTime;
        Tick(ball.isUsingShield, ball.ShieldLeft, shieldCoolDown, dt, ref shieldTimer, ref cooldownShield, ref cooldownShieldCounter,
            shieldTimerRec, shieldTimerImage, shieldTimerTxt, ref shownShieldSeconds);
        Tick(ball.isUsingMagnet, ball.MagnetLeft, magnetCoolDown, dt, ref magnetTimer, ref cooldownMagnet, ref cooldownMagnetCounter,
            magnetTimerRec, magnetTimerImage, magnetTimerTxt, ref shownMagnetSeconds);
        Tick(ball.isUsingX2Item, ball.X2Left, x2CoolDown, dt, ref x2Timer, ref cooldownX2, ref cooldownX2Counter,
            x2TimerRec, x2TimerImage, x2TimerTxt, ref shownX2Seconds);
    }

    /// <summary>
    /// One power-up's frame: while it runs, the bar shows the time it has left as the ball keeps it (so a power-up from
    /// an item box shows right, whatever a press left in the timer); afterwards the cooldown counts only while it is
    /// not running.
    /// </summary>
    static void Tick(bool running, (float left, float length) time, float coolDown, float dt, ref float timer, ref bool cooling, ref float counter,
        UiRect? bar, FilledImage? image, Label? seconds, ref int shownSeconds)
    {
        if (running)
        {
            bar?.SceneObject.SetActive(true);
            timer = time.length - time.left;
            SetBar(bar, time.length > 0f ? Math.Clamp(time.left / time.length, 0f, 1f) : 0f);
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

    static void SetFill(FilledImage? image, float amount)
    {
        if (image != null) image.FillAmount = amount;
    }

    static void SetBar(UiRect? bar, float fraction)
    {
        if (bar != null) bar.Scale = new Vector2(fraction, 1f);
    }

    static void SetText(Label? label, int value, ref int shown)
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

    // While paused the banner is up over the bottom of the HUD, and nothing can be fired: the buttons step aside.
    public void IPause() => ShowSlots(false);
    public void IUnPause() => ShowSlots(true);

    void ShowSlots(bool show)
    {
        foreach (var b in new[] { shieldBut, magnetBut, x2But })
            b?.SceneObject.Transform.Parent?.SceneObject.SetActive(show);
    }
}

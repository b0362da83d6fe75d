/*
 * Runs the shop page around currentID: the paging methods change that index and the slide target,
 * and the per-frame refresh looks up the ball, updates the labels and moves the row towards the
 * target. Start measures the row and opens the shop; later enabling and disabling only moves the
 * camera and shows or hides the row. Purchases check and lower GlobalValue.StoreDiamond and record
 * the goods through GlobalValue, and the refresh reads the results from there. listBall must hold
 * at least one item, with currentID inside it, before Start runs.
 */
using System.Globalization;
using System.Numerics;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>The ball shop: pages through the row of balls, buys and picks skins, sells power-up charges, moves the camera to the shop.</summary>
public class ShopControllerUI : Behaviour
{
    public static ShopControllerUI? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<ShopControllerUI?> instanceHere = new();

    public int magnetPrice = 100, shieldPrice = 100, x2Price = 100;
    public Label? magnetPriceTxt, shieldPriceTxt, x2PriceTxt;
    public Label? magnetOwnTxt, shieldOwnTxt, x2OwnTxt;
    public List<BallItemPresent> listBall = new();
    public int currentID;
    /// <summary>The row of balls that slides under the shown spot; without one the shop has nothing to show and stays still.</summary>
    public SceneObject? ballContainer;
    /// <summary>
    /// Distance the row slides per ball; multiplied by balls it gives the whole travel, so 2 and 8
    /// let the row go 16 units left of its start.
    /// </summary>
    public float step = 2f;
    public float moveSpeed = 2f;
    public int balls = 8;
    public Vector3 moveTo;
    public float moveToX;
    public float limitLeft, limitRight;
    public SceneObject? lockObj, pickedObj, gemIcon;
    public Label? priceTxt;
    public Label? stateTxt;
    public Vector3 shopTargetPos, shopTargetRot;
    public float moveCameraToShopSpeed = 10f;
    /// <summary>
    /// Becomes true only when Start has found a row; until then OnEnable and OnDisable do nothing.
    /// </summary>
    public bool isOpened;

    BallItemPresent? current;

    /// <summary>The item shown now (null until the shop first runs); the per-frame refresh sets it from <see cref="currentID"/>.</summary>
    public BallItemPresent? currentBallPresent => current;

    public static readonly Color PickedColor = new(1f, 0.9215686f, 0.0156863f, 1f);

    // Texts are made only when their numbers change.
    int shownPrice = int.MinValue, shownMagnetPrice = int.MinValue, shownShieldPrice = int.MinValue, shownX2Price = int.MinValue;
    int shownMagnets = int.MinValue, shownShields = int.MinValue, shownX2s = int.MinValue;

    protected override void Start()
    {
        Instance = this;
        current = listBall[currentID];
        if (ballContainer == null) return;
        var p = ballContainer.Transform.Position;
        moveTo = p;
        moveToX = p.X;
        limitRight = p.X;
        limitLeft = p.X - step * balls;
        MoveCamera(true);
        ballContainer.SetActive(true);
        isOpened = true;
    }

    protected override void OnEnable()
    {
        if (!isOpened) return;
        MoveCamera(true);
        ballContainer?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (!isOpened) return;
        // Without a live rig the camera does not glide away, so the row is left visible.
        if (MoveCamera(false)) ballContainer?.SetActive(false);
    }

    /// <summary>Starts the camera's glide to the shop pose or back; false when no live camera rig is there to move.</summary>
    bool MoveCamera(bool toShop)
    {
        var rig = GameManager.Instance?.cameraFollow;
        rig ??= SceneObject.FindObjectOfType<CameraFollow>();
        if (rig == null || !rig.IsActiveAndEnabled) return false;
        rig.MoveToShop(shopTargetPos, shopTargetRot, moveCameraToShopSpeed, toShop);
        return true;
    }

    /// <summary>
    /// Lasts only until the next Update, which sets current from currentID again.
    /// </summary>
    public void SetItem(BallItemPresent ball) => current = ball;

    public void Next()
    {
        SoundManager.Click();
        currentID = Math.Clamp(currentID + 1, 0, listBall.Count - 1);
        // Steps from the target rather than the row's present place, so quick clicks add up: from
        // 0 with a step of 2, two clicks aim at -4 even if the row has hardly moved.
        moveToX = Math.Clamp(moveToX - step, limitLeft, limitRight);
        moveTo.X = moveToX;
    }

    public void Pre()
    {
        SoundManager.Click();
        currentID = Math.Clamp(currentID - 1, 0, listBall.Count - 1);
        moveToX = Math.Clamp(moveToX + step, limitLeft, limitRight);
        moveTo.X = moveToX;
    }

    public void Click()
    {
        if (currentBallPresent is not { } ball) return;
        if (ball.isUnlocked) Pick();
        else Buy();
    }

    /// <summary>
    /// Expects an unlocked ball, which Click checks first. SetBallSkin is given no ID, so the new
    /// one is stored before the call; the ball already picked is skipped without a sound.
    /// </summary>
    public void Pick()
    {
        var ball = currentBallPresent;
        if (ball == null || ball.ID == GlobalValue.ballPickedID) return;
        SoundManager.PlaySfx(SoundManager.Instance?.soundPickBall);
        GlobalValue.ballPickedID = ball.ID;
        GameManager.Instance?.Ball?.SetBallSkin();
    }

    /// <summary>
    /// Unlocks the shown ball but does not pick it; that is left to Pick. A price equal to the
    /// balance is accepted and leaves 0.
    /// </summary>
    public void Buy()
    {
        var ball = currentBallPresent;
        if (ball == null) return;
        if (ball.price > GlobalValue.StoreDiamond)
        {
            NotEnough();
            return;
        }
        GlobalValue.StoreDiamond = GlobalValue.StoreDiamond - ball.price;
        SoundManager.PlaySfx(SoundManager.Instance?.soundUnlockBall);
        GlobalValue.UnlockBall(ball.ID);
    }

    public void BuyMagnet()
    {
        // The charge is added only after Spend has taken the price, so a refusal changes neither
        // count.
        if (!Spend(magnetPrice)) return;
        GlobalValue.StoreMagnet = GlobalValue.StoreMagnet + 1;
    }

    public void BuyShield()
    {
        if (!Spend(shieldPrice)) return;
        GlobalValue.StoreShield = GlobalValue.StoreShield + 1;
    }

    public void Buyx2()
    {
        if (!Spend(x2Price)) return;
        GlobalValue.StoreX2 = GlobalValue.StoreX2 + 1;
    }

    /// <summary>An item's purchase: refused (and a video offered) only when the price is above the balance.</summary>
    bool Spend(int price)
    {
        if (price > GlobalValue.StoreDiamond)
        {
            NotEnough();
            return false;
        }
        SoundManager.PlaySfx(SoundManager.Instance?.soundBuyItem);
        GlobalValue.StoreDiamond = GlobalValue.StoreDiamond - price;
        return true;
    }

    static void NotEnough()
    {
        SoundManager.PlaySfx(SoundManager.Instance?.soundNoEnoughGem);
        MenuManager.Instance?.ShowAskWatchRewardedVideo();
    }

    protected override void Update()
    {
        // Looked up again each frame, so paging, buying and picking need no refresh call of their
        // own.
        var item = current = listBall[currentID];
        bool locked = !item.isUnlocked;
        lockObj?.SetActive(locked);
        pickedObj?.SetActive(item.isPicked);
        gemIcon?.SetActive(locked);
        priceTxt?.SceneObject.SetActive(locked);
        stateTxt?.SceneObject.SetActive(!locked);
        SetText(priceTxt, item.price, ref shownPrice);
        if (stateTxt != null)
        {
            stateTxt.Text = item.isPicked ? "PICKED" : "CHOOSE";
            stateTxt.Color = item.isPicked ? PickedColor : Color.White;
        }
        SetText(magnetPriceTxt, magnetPrice, ref shownMagnetPrice);
        SetText(shieldPriceTxt, shieldPrice, ref shownShieldPrice);
        SetText(x2PriceTxt, x2Price, ref shownX2Price);
        SetOwn(magnetOwnTxt, GlobalValue.StoreMagnet, ref shownMagnets);
        SetOwn(shieldOwnTxt, GlobalValue.StoreShield, ref shownShields);
        SetOwn(x2OwnTxt, GlobalValue.StoreX2, ref shownX2s);

        if (ballContainer == null) return;
        var t = ballContainer.Transform;
        // With moveSpeed 2, a frame of 0.02 seconds moves the row 0.04 units, so one step of 2
        // takes about a second.
        t.Position = MoveTowards(t.Position, moveTo, moveSpeed * GameTime.DeltaTime);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // A remaining distance within maxStep lands exactly on the target, so the row neither
        // overshoots nor trembles around it; the zero test keeps the division from running on no
        // distance.
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }

    static void SetText(Label? label, int value, ref int shown)
    {
        // shown changes only when a label is written, so a label assigned later still gets its
        // text. Starting at int.MinValue makes the first ordinary value count as a change.
        if (label == null || value == shown) return;
        shown = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    static void SetOwn(Label? label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.Text = "OWN: " + value.ToString(CultureInfo.InvariantCulture);
    }
}

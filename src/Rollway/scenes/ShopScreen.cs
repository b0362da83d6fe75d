using System.Globalization;
using System.Numerics;
using Rollway.Content;
using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The ball shop's screen, and its row of balls standing in the world above the start piece.</summary>
public static class ShopScreen
{
    /// <summary>Where the shown ball stands: above the start piece, in front of the shop's camera pose.</summary>
    public static readonly Vector3 ShowSpot = new(0f, 7.4f, 5.5f);

    /// <summary>The camera in the shop: level with the row, a little above it, looking down the track.</summary>
    public static readonly Vector3 CameraPos = ShowSpot + new Vector3(0f, 1.0f, -6.6f);
    public static readonly Vector3 CameraRot = new(21f, 0f, 0f);

    /// <summary>Price in diamonds of each ball, by skin number; ball 0 is everyone's from the start.</summary>
    static readonly int[] Prices = { 0, 100, 200, 300, 400, 500, 700, 900, 1200 };

    const float Step = 2f;

    /// <summary>The banner strip's height and a margin: nothing the player presses goes below it.</summary>
    const float BannerClearance = 100f;

    public static (SceneObject panel, SceneObject balls) Build(SceneObject root, Action close, List<Label> diamondLabels)
    {
        var balls = BuildRow(out var row, out var items);

        var panel = Node(root, "ShopUI", UiRect.Fill());
        // The shop's logic stands after the row in the world, so that each frame it reads balls that have already
        // refreshed themselves: a purchase shows on the very next frame.
        var logic = new SceneObject("Shop", balls.Transform);
        var shop = logic.AddComponent<ShopControllerUI>(s =>
        {
            s.listBall = items;
            s.ballContainer = row;
            s.step = Step;
            s.moveSpeed = 12f;
            s.balls = items.Count - 1;
            s.shopTargetPos = CameraPos;
            s.shopTargetRot = CameraRot;
        });
        BackKeyHint(Button(panel, "Back", UiRect.At(UiAnchor.TopLeft, 20, 24, 120, 54), "BACK", close, UiTheme.SurfaceLight)).Label?.FontSize = 24;
        TakesKeys(panel, close);
        var pill = PlayingUi.DiamondPill(panel, UiRect.At(UiAnchor.TopRight, -20, 24, 150, 54));
        diamondLabels.Add(pill);
        if (pill.SceneObject.Transform.Parent is { } counter) Pulse(counter.SceneObject);
        // The rest stands in a portrait column down the middle, around the ball, whatever the window's shape; its lower
        // part is laid from the bottom up, clear of the banner strip.
        var column = Node(panel, "Column", UiRect.Column(540));
        Title(column, "Title", UiRect.TopBand(96, 70, 20), "BALL SHOP", 54);

        // The ball itself is in the world, in the gap between the title and the name.
        var prev = Arrow(column, "Prev", UiAnchor.MiddleLeft, "◀", shop.Pre).BindKeys(Key.Left, Key.A);
        var next = Arrow(column, "Next", UiAnchor.MiddleRight, "▶", shop.Next).BindKeys(Key.Right, Key.D);
        var lower = Node(column, "Lower", UiRect.BottomBand(BannerClearance, 960 - 440 - BannerClearance));
        var name = Title(lower, "Name", UiRect.TopBand(12, 46, 40), "", 38);
        var index = Label(lower, "Index", UiRect.TopBand(56, 26, 40), "", 21, color: UiTheme.TextMuted);
        var picked = Panel(column, "Picked", UiRect.At(UiAnchor.TopCenter, 100, 378, 140, 40), PowerUpBar.ShieldColor.Darker(0.2f), 20f);
        picked.OutlineColor = ShopControllerUI.PickedColor;
        picked.OutlineThickness = 2f;
        Label(picked.SceneObject, "Text", UiRect.Fill(4), "✓  IN USE", 22, color: ShopControllerUI.PickedColor).Bold = true;
        shop.pickedObj = picked.SceneObject;

        var action = Button(lower, "Action", UiRect.At(UiAnchor.TopCenter, 0, 90, 320, 84), "", shop.Click, UiTheme.Primary);
        var face = Node(action.SceneObject, "Face", UiRect.Inset(0, 0, 0, action.EdgeDepth));
        shop.lockObj = Image(face, "Lock", UiRect.At(UiAnchor.MiddleLeft, 26, 0, 44, 44), PowerUpBar.IconTexture("lock")).SceneObject;
        var price = Node(face, "Price", UiRect.Inset(80, 0, 30, 0));
        shop.gemIcon = Gem(price, UiRect.At(UiAnchor.MiddleLeft, 0, 0, 42, 42)).SceneObject;
        shop.priceTxt = Title(price, "Amount", UiRect.Inset(48, 0, 0, 0), "100", 44);
        shop.priceTxt.HorizontalAlign = HorizontalAlign.Left;
        shop.stateTxt = Title(face, "State", UiRect.Fill(10), "CHOOSE", 42);

        PowerUps(lower, shop);
        logic.AddComponent(new ShopLook(shop, name, index, prev, next, action));
        return (panel, balls);
    }

    /// <summary>The world side: a lit row of the nine balls, and a glowing stand under the shown one.</summary>
    static SceneObject BuildRow(out SceneObject row, out List<BallItemPresent> items)
    {
        var holder = new SceneObject("ShopContainBall");
        holder.Transform.Position = ShowSpot;
        // A glowing ring with a dark top, just under where the shown ball stands at its full size.
        Disc(holder, "Stand", -1.1f, 2.3f, 0.1f, TrackLook.Make(new Color(0.25f, 0.9f, 1f), emission: 0.9f));
        Disc(holder, "Top", -1.02f, 2.05f, 0.06f, TrackLook.Make(new Color(0.16f, 0.19f, 0.36f)));

        row = new SceneObject("Row", holder.Transform);
        items = new List<BallItemPresent>();
        var skins = BallSkins.All;
        var materials = BallSkinMaterials.All;
        for (int i = 0; i < skins.Count; i++)
        {
            var ball = new SceneObject("Ball " + skins[i].Name, row.Transform);
            ball.Transform.LocalPosition = new Vector3(i * Step, 0f, 0f);
            ball.Transform.LocalEulerAngles = new Vector3(-15f, 0f, 0f);
            var material = materials[i];
            ball.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedSphere; r.SharedMaterial = material; });
            ball.AddComponent<AutoRotateAround>(a => { a.axis = AutoRotateAround.AXIS.Y; a.speed = 35f; });
            int id = i;
            items.Add(ball.AddComponent<BallItemPresent>(b => { b.ID = id; b.price = Prices[Math.Min(id, Prices.Length - 1)]; b.isUnlocked = id == 0; }));
        }
        return holder;
    }

    static void Disc(SceneObject holder, string name, float y, float width, float height, Material material)
    {
        var disc = new SceneObject(name, holder.Transform);
        disc.Transform.LocalPosition = new Vector3(0f, y, 0f);
        disc.Transform.LocalScale = new Vector3(width, height, width);
        // The cylinder's side and caps are two sub-meshes: one material for both.
        disc.AddComponent<MeshRenderer>(r => { r.Mesh = StandMesh; r.SharedMaterials = new[] { material, material }; r.CastShadows = false; });
    }

    /// <summary>The stand's cylinder, made once and shared by both discs and every build (18 KB each time it was made anew).</summary>
    static Mesh StandMesh => standMesh ??= Primitives.Cylinder();
    static Mesh? standMesh;

    static Button Arrow(SceneObject panel, string name, UiAnchor side, string glyph, Action click)
    {
        float x = side == UiAnchor.MiddleLeft ? 18f : -18f;
        var b = Button(panel, name, UiRect.At(side == UiAnchor.MiddleLeft ? UiAnchor.TopLeft : UiAnchor.TopRight, x, 290, 78, 100), glyph, click, UiTheme.SurfaceLight);
        b.Label?.FontSize = 40;
        return b;
    }

    /// <summary>The three power-up charges for sale, each with its icon, what is owned and a buy button with its price.</summary>
    static void PowerUps(SceneObject panel, ShopControllerUI shop)
    {
        var card = Card(panel, "PowerUps", UiRect.BottomBand(0, 226, 20)).SceneObject;
        Label(card, "Heading", UiRect.TopBand(10, 32, 20), "POWER-UPS", 24, color: UiTheme.TextMuted).Bold = true;
        (shop.shieldOwnTxt, shop.shieldPriceTxt) = Item(card, "Shield", 0, "SHIELD", "shield", PowerUpBar.ShieldColor, shop.BuyShield);
        (shop.magnetOwnTxt, shop.magnetPriceTxt) = Item(card, "Magnet", 1, "MAGNET", "magnet", PowerUpBar.MagnetColor, shop.BuyMagnet);
        (shop.x2OwnTxt, shop.x2PriceTxt) = Item(card, "X2", 2, "DOUBLE", "x2", PowerUpBar.X2Color, shop.Buyx2);
    }

    static (Label own, Label price) Item(SceneObject card, string name, int column, string title, string icon, Color color, Action buy)
    {
        const float width = 160f;
        var cell = Node(card, name, UiRect.At(UiAnchor.TopLeft, 10 + column * (width + 0f), 42, width, 214));
        var badge = Panel(cell, "Badge", UiRect.At(UiAnchor.TopCenter, 0, 0, 58, 58), color, 29f);
        PowerUpBar.Icon(badge.SceneObject, UiRect.Fill(11), icon, Color.White, 28f);
        Label(cell, "Name", UiRect.TopBand(60, 28, 4), title, 22).Bold = true;
        var own = Label(cell, "Own", UiRect.TopBand(86, 24, 4), "OWN: 0", 19, color: UiTheme.TextMuted);
        var button = Button(cell, "Buy", UiRect.TopBand(112, 54, 14), "", buy, UiTheme.Primary);
        var face = Node(button.SceneObject, "Face", UiRect.Inset(0, 0, 0, button.EdgeDepth));
        Gem(face, UiRect.At(UiAnchor.MiddleLeft, 16, 0, 30, 30));
        var price = Label(face, "Price", UiRect.Inset(50, 0, 14, 0), "100", 28, HorizontalAlign.Left);
        price.Bold = true;
        price.ShadowColor = UiTheme.TextShadow;
        return (own, price);
    }

    /// <summary>The diamond sign on a price.</summary>
    static Image Gem(SceneObject parent, UiRect rect) => Image(parent, "Gem", rect, PowerUpBar.IconTexture("gem"), GemColor);

    static readonly Color GemColor = Color.FromHex("#7FE3FF");

    /// <summary>Puts a "collect" pulse on the diamond counter: it beats once whenever the balance changes.</summary>
    static void Pulse(SceneObject pill)
    {
        // Scale about the counter's centre rather than its corner.
        var rect = pill.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.AnchoredPosition += new Vector2((0.5f - rect.Pivot.X) * rect.SizeDelta.X, (0.5f - rect.Pivot.Y) * rect.SizeDelta.Y);
            rect.Pivot = new Vector2(0.5f, 0.5f);
        }
        var anim = pill.AddComponent<UiAnimator>();
        pill.AddComponent<DiamondChangeChecker>(d => d.anim = anim);
    }

    /// <summary>The parts of the shop screen that the shop component leaves to the layout: the ball's name, the arrows at the ends, the action's colour.</summary>
    internal sealed class ShopLook : Behaviour
    {
        readonly ShopControllerUI shop;
        readonly Label name, index;
        readonly Button prev, next, action;

        public ShopLook(ShopControllerUI shop, Label name, Label index, Button prev, Button next, Button action)
        {
            this.shop = shop;
            this.name = name;
            this.index = index;
            this.prev = prev;
            this.next = next;
            this.action = action;
        }

        int shownId = -1;
        int shownState = -1;
        string[] names = Array.Empty<string>(), indexes = Array.Empty<string>();

        protected override void Start()
        {
            var skins = BallSkins.All;
            names = new string[skins.Count];
            indexes = new string[skins.Count];
            for (int i = 0; i < skins.Count; i++)
            {
                names[i] = skins[i].Name.ToUpperInvariant();
                indexes[i] = (i + 1).ToString(CultureInfo.InvariantCulture) + " / " + skins.Count.ToString(CultureInfo.InvariantCulture);
            }
        }

        protected override void Update()
        {
            var ball = shop.currentBallPresent;
            if (ball == null) return;
            if (ball.ID != shownId && (uint)ball.ID < (uint)names.Length)
            {
                shownId = ball.ID;
                name.Text = names[ball.ID];
                index.Text = indexes[ball.ID];
            }
            prev.Interactable = shop.currentID > 0;
            next.Interactable = shop.currentID < shop.listBall.Count - 1;
            int state = !ball.isUnlocked ? 0 : ball.isPicked ? 2 : 1;
            if (state == shownState) return;
            shownState = state;
            action.SetColor(state == 0 ? UiTheme.Primary : state == 1 ? UiTheme.Secondary : UiTheme.SurfaceLight);
        }
    }
}

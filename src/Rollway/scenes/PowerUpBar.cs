using System.Numerics;
using Rollway.Engine;
using static Rollway.Engine.UiBuild;

namespace Rollway.Scenes;

/// <summary>The HUD's power-up buttons along the bottom edge, and the icons the HUD and the shop draw them with.</summary>
public static class PowerUpBar
{
    public static readonly Color ShieldColor = Color.FromHex("#3C8DFF");
    public static readonly Color MagnetColor = Color.FromHex("#F2545B");
    public static readonly Color X2Color = Color.FromHex("#F5A623");

    const float Size = 96f, Margin = 18f;

    /// <summary>Builds the three buttons and the ActionButton that runs them.</summary>
    public static ActionButton Build(SceneObject hud)
    {
        var bar = Node(hud, "PowerUps", UiRect.BottomBand(Margin, Size + 22f, Margin));
        var shield = Slot(bar, "Shield", UiRect.At(UiAnchor.BottomLeft, 0, 0, Size, Size + 22f), ShieldColor, "shield");
        var magnet = Slot(bar, "Magnet", UiRect.At(UiAnchor.BottomLeft, Size + 14f, 0, Size, Size + 22f), MagnetColor, "magnet");
        var x2 = Slot(bar, "X2", UiRect.At(UiAnchor.BottomRight, 0, 0, Size, Size + 22f), X2Color, "x2");
        var buttons = bar.AddComponent<ActionButton>(a =>
        {
            (a.shieldBut, a.shieldTxt, a.shieldTimerRec, a.shieldTimerImage, a.shieldTimerTxt) = shield;
            (a.magnetBut, a.magnetTxt, a.magnetTimerRec, a.magnetTimerImage, a.magnetTimerTxt) = magnet;
            (a.x2But, a.x2Txt, a.x2TimerRec, a.x2TimerImage, a.x2TimerTxt) = x2;
        });
        shield.button.OnClick.AddListener(buttons.ActiveShield);
        magnet.button.OnClick.AddListener(buttons.ActiveMagnet);
        x2.button.OnClick.AddListener(buttons.Activex2);
        // Fired from the keyboard without letting go of the arrows: 1, 2, 3, or a gamepad's left, top and right face buttons.
        Keys(shield.button, Key.Alpha1, GamepadButton.West, "1");
        Keys(magnet.button, Key.Alpha2, GamepadButton.North, "2");
        Keys(x2.button, Key.Alpha3, GamepadButton.East, "3");
        return buttons;
    }

    static void Keys(Button b, Key key, GamepadButton pad, string hint)
    {
        b.BindKeys(key).BindPad(pad);
        KeyHint(b.SceneObject, hint, UiAnchor.TopLeft, -4f, -6f);
    }

    /// <summary>A round button with its icon, a count badge, a cooldown pie with its seconds, and the running bar under it.</summary>
    static (Button button, Label count, UiRect bar, FilledImage cooldown, Label seconds) Slot(SceneObject parent, string name, UiRect rect, Color color, string icon)
    {
        var slot = Node(parent, name, rect);
        var button = Button(slot, "Button", UiRect.At(UiAnchor.TopCenter, 0, 0, Size, Size), "", null, color);
        button.CornerRadius = Size / 2f;
        button.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        button.OutlineThickness = 2f;
        var face = Node(button.SceneObject, "Face", UiRect.Inset(0, 0, 0, button.EdgeDepth));
        Icon(face, UiRect.Fill(20), icon, Color.White);
        var cooldown = FilledImage(face, "Cooldown", UiRect.Fill(), FillMethod.Radial360, new Color(0.02f, 0.03f, 0.1f, 0.62f), 0f);
        var seconds = Title(face, "Seconds", UiRect.Fill(10), "30", 40);
        seconds.SceneObject.SetActive(false);

        var badge = Panel(slot, "Badge", UiRect.At(UiAnchor.TopRight, 6, -6, 40, 40), UiTheme.Background, 20f);
        badge.OutlineColor = color;
        badge.OutlineThickness = 3f;
        var count = Label(badge.SceneObject, "Count", UiRect.Fill(4), "0", 22);
        count.Bold = true;

        // The running bar shrinks towards its left end; it is shown only while the power-up runs.
        var barRect = UiRect.At(UiAnchor.BottomCenter, 0, -2, Size - 12f, 16f);
        var bar = Panel(slot, "Running", barRect, color.Lighter(0.2f), 8f);
        bar.OutlineColor = Color.White;
        bar.OutlineThickness = 2f;
        barRect.Pivot = new Vector2(0f, 1f);
        barRect.AnchoredPosition = new Vector2(-(Size - 12f) / 2f, -2f);
        return (button, count, barRect, cooldown, seconds);
    }

    /// <summary>A power-up's icon: a drawn shield or magnet, or "×2" in bold.</summary>
    public static void Icon(SceneObject parent, UiRect rect, string icon, Color tint, float textSize = 44f)
    {
        if (icon == "x2")
        {
            var l = Label(parent, "Icon", rect, "×2", textSize, color: tint);
            l.Bold = true;
            l.ShadowColor = UiTheme.TextShadow;
            return;
        }
        Image(parent, "Icon", rect, IconTexture(icon), tint);
    }

    static readonly Dictionary<string, Texture2D> icons = new();

    /// <summary>
    /// White icon masks drawn once at 96 pixels with 4×4 samples a pixel: "shield", "magnet", "lock", "gem". Each is
    /// drawn when first shown (a host without a window never draws one).
    /// </summary>
    public static Texture2D IconTexture(string icon)
    {
        // Shared by every engine of the process (tests build screens side by side), hence the lock.
        lock (icons)
        {
            if (!icons.TryGetValue(icon, out var t)) icons[icon] = t = Texture2D.Deferred("icon/" + icon, () => DrawIcon(icon));
            return t;
        }
    }

    static Texture2D DrawIcon(string icon)
    {
        Func<float, float, bool> inside = icon switch
        {
            "shield" => InShield,
            "magnet" => InMagnet,
            "gem" => InGem,
            _ => InLock,
        };
        const int n = 96, ss = 4;
        var t = new Texture2D(n, n, "icon/" + icon) { Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // u and v run -1..1, v up (row 0 is the bottom of the texture).
                        float u = (x + (sx + 0.5f) / ss) / n * 2f - 1f, v = (y + (sy + 0.5f) / ss) / n * 2f - 1f;
                        if (inside(u, v)) hits++;
                    }
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(hits * 255 / (ss * ss))));
            }
        t.Apply();
        return t;
    }

    /// <summary>A heater shield with an inner rim: flat top, straight sides, curving to a point at the foot.</summary>
    static bool InShield(float u, float v)
    {
        static float Half(float v) => v > 0f ? 0.78f : 0.78f * (1f - MathF.Pow(-v / 0.95f, 2.2f));
        float a = MathF.Abs(u);
        bool outer = v < 0.88f && v > -0.95f && a < Half(v);
        bool rim = v < 0.74f && v > -0.72f && a < Half(v) - 0.13f && a > Half(v) - 0.25f;
        return outer && !rim;
    }

    /// <summary>A horseshoe magnet with its two pole tips set off by a gap.</summary>
    static bool InMagnet(float u, float v)
    {
        const float outer = 0.82f, inner = 0.36f, top = 0.85f, cy = -0.05f;
        float dy = v - cy;
        bool body = dy <= 0f
            ? u * u + dy * dy < outer * outer && u * u + dy * dy > inner * inner
            : v < top && MathF.Abs(u) < outer && MathF.Abs(u) > inner;
        bool tipGap = v > 0.42f && v < 0.54f;
        return body && !tipGap;
    }

    /// <summary>A cut diamond seen from the side: a flat crown over a pointed pavilion, with its girdle and facets left open.</summary>
    static bool InGem(float u, float v)
    {
        float a = MathF.Abs(u);
        bool crown = v >= 0.2f && v < 0.7f && a < 0.55f + (0.7f - v) * 0.8f;
        bool pavilion = v < 0.2f && v > -0.85f && a < 0.95f * (v + 0.85f) / 1.05f;
        bool girdle = MathF.Abs(v - 0.2f) < 0.05f;
        bool facet = v >= 0.2f && MathF.Abs(a - (0.25f + (0.7f - v) * 0.3f)) < 0.045f;
        return (crown || pavilion) && !girdle && !facet;
    }

    /// <summary>A padlock: a shackle over a rounded body with a keyhole.</summary>
    static bool InLock(float u, float v)
    {
        bool bodyBox = MathF.Abs(u) < 0.7f && v < 0.1f && v > -0.9f;
        float r = Math.Max(0f, MathF.Abs(u) - 0.58f), s = Math.Max(0f, MathF.Abs(v + 0.4f) - 0.38f);
        bool body = bodyBox && r * r + s * s < 0.12f * 0.12f;
        float d = MathF.Sqrt(u * u + (v - 0.1f) * (v - 0.1f));
        bool shackle = v >= 0.1f ? d < 0.52f && d > 0.32f : v > -0.1f && MathF.Abs(u) < 0.52f && MathF.Abs(u) > 0.32f;
        bool keyhole = (u * u + (v + 0.3f) * (v + 0.3f) < 0.13f * 0.13f) || (MathF.Abs(u) < 0.06f && v < -0.3f && v > -0.62f);
        return (body && !keyhole) || shackle;
    }
}

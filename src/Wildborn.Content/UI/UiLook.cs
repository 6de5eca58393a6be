using System.Collections.Concurrent;
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>What a button is for, which sets its colour.</summary>
internal enum ButtonKind
{
    /// <summary>The one thing the page is for: warm amber.</summary>
    Primary,
    /// <summary>Everything else: slate.</summary>
    Secondary,
    /// <summary>Leaving or giving up: muted red.</summary>
    Danger,
    /// <summary>A tab or quality choice, whose highlight is the image's opacity.</summary>
    Tab,
}

/// <summary>
/// The interface's one look: dark mossy panels with a bark-brown rim and a warm amber accent, cream icons with a dark
/// outline. Every sprite is made once per size and kept, and painted only when it is first drawn: a template that
/// holds a hundred images costs nothing until they show. Each carries a key naming its painting (the function and its
/// arguments), under which the renderer keeps its pixels on disk.
/// </summary>
internal static class UiLook
{
    public static readonly Color Cream = Color.FromBytes(248, 240, 220);
    public static readonly Color Ink = Color.FromBytes(24, 22, 18);
    public static readonly Color Amber = Color.FromBytes(232, 166, 64);
    public static readonly Color Moss = Color.FromBytes(30, 40, 34);
    public static readonly Color Rim = Color.FromBytes(176, 134, 74);
    public static readonly Color Muted = Color.FromBytes(196, 190, 170);

    public static readonly Color HpColor = Color.FromBytes(220, 62, 58);
    public static readonly Color StaminaColor = Color.FromBytes(240, 200, 60);
    public static readonly Color WaterColor = Color.FromBytes(62, 156, 236);
    public static readonly Color FoodColor = Color.FromBytes(214, 124, 56);
    public static readonly Color ExpColor = Color.FromBytes(120, 206, 96);

    /// <summary>The biggest side a stretched sprite is painted at; the drawing scales it up smoothly.</summary>
    private const int MaxSide = 400;

    private static readonly ConcurrentDictionary<string, Sprite> Cache = new();

    /// <summary>The kept sprite for <paramref name="key"/>, or a new one of <paramref name="width"/> x <paramref name="height"/> that <paramref name="paint"/> paints when it is first drawn.</summary>
    private static Sprite Cached(string key, string name, int width, int height, Action<Painter> paint)
        => Cache.GetOrAdd(key, k => new Sprite(name, width, height, pixels => paint(new Painter(pixels, width, height)), "look:" + k));

    /// <summary>Pixels per canvas unit for an element of this size, so that a big panel is not painted at full size.</summary>
    private static float Density(float width, float height) => MathF.Min(1f, MaxSide / MathF.Max(width, height));

    /// <summary>A window or card: rounded, with a rim, a faint light from the top and a soft shadow.</summary>
    public static Sprite Panel(float width, float height, float alpha = 0.92f)
    {
        float k = Density(width, height);
        int w = Math.Max(8, (int)(width * k)), h = Math.Max(8, (int)(height * k));
        return Cached($"panel:{width}x{height}:{alpha}", $"Panel {width}x{height}", w, h, p => PaintPanel(p, k, alpha));
    }

    private static void PaintPanel(Painter p, float k, float alpha)
    {
        int w = p.Width, h = p.Height;
        float m = 10f * k, r = 28f * k, rim = MathF.Max(1.5f, 4f * k);
        Shape body = Painter.RoundRect(m, m, w - 2 * m, h - 2 * m, r);
        p.Shadow(body, new Vector2(0, 4f * k), 12f * k, new Color(0, 0, 0, 0.45f * alpha));
        p.Fill(body, Rim.WithAlpha(alpha));
        Shape inner = Painter.RoundRect(m + rim, m + rim, w - 2 * (m + rim), h - 2 * (m + rim), r - rim);
        p.FillVertical(inner, Color.FromBytes(46, 60, 50, (byte)(alpha * 255)), Moss.WithAlpha(alpha));
    }

    /// <summary>A plain rounded fill (a card inside a window, a bar's track).</summary>
    public static Sprite Rounded(float width, float height, float radius, Color color)
    {
        float k = Density(width, height);
        int w = Math.Max(4, (int)(width * k)), h = Math.Max(4, (int)(height * k));
        return Cached($"rounded:{width}x{height}:{radius}:{color}", $"Rounded {width}x{height}", w, h,
            p => p.Fill(Painter.RoundRect(0.5f, 0.5f, w - 1f, h - 1f, MathF.Min(radius * k, MathF.Min(w, h) / 2f - 0.5f)), color));
    }

    /// <summary>A full-screen dimmer, darker at the edges than in the middle; <paramref name="strength"/> 1 is a modal's, lower lets the world show.</summary>
    public static Sprite Dimmer(float strength = 1f) => Cached($"dimmer:{strength}", "Dimmer", 96, 54, p =>
    {
        Vector2 c = p.Center;
        p.Fill(_ => -1f, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), c) / c.Length();
            return new Color(0.02f, 0.03f, 0.02f, (0.5f + 0.3f * d * d) * strength);
        });
    });

    /// <summary>A shade from the left edge that fades out to the right, behind the main menu's buttons.</summary>
    public static Sprite SideShade() => Cached("sideshade", "Side shade", 128, 8,
        p => p.Fill(_ => -1f, (x, _) => new Color(0.03f, 0.05f, 0.04f, 0.78f * MathF.Pow(1f - x / 128f, 1.3f))));

    /// <summary>A rectangular button: a rim, a gradient face and a highlight along its top.</summary>
    public static Sprite Button(float width, float height, ButtonKind kind)
    {
        float k = Density(width, height);
        int w = Math.Max(8, (int)(width * k)), h = Math.Max(8, (int)(height * k));
        return Cached($"button:{width}x{height}:{kind}", $"Button {kind} {width}x{height}", w, h, p => PaintButton(p, k, kind));
    }

    private static void PaintButton(Painter p, float k, ButtonKind kind)
    {
        int w = p.Width, h = p.Height;
        (Color top, Color bottom) = kind switch
        {
            ButtonKind.Primary => (Color.FromBytes(246, 184, 84), Color.FromBytes(196, 118, 40)),
            ButtonKind.Danger => (Color.FromBytes(196, 84, 70), Color.FromBytes(138, 46, 40)),
            ButtonKind.Tab => (Color.FromBytes(236, 196, 120), Color.FromBytes(178, 128, 62)),
            _ => (Color.FromBytes(92, 112, 100), Color.FromBytes(52, 66, 58)),
        };
        float m = 4f * k, r = MathF.Min(22f * k, h / 2f - m), rim = MathF.Max(1.5f, 3f * k);
        Shape outer = Painter.RoundRect(m, m, w - 2 * m, h - 2 * m, r);
        p.Shadow(outer, new Vector2(0, 3f * k), 6f * k, new Color(0, 0, 0, 0.4f));
        p.Fill(outer, Ink.WithAlpha(0.9f));
        Shape face = Painter.RoundRect(m + rim, m + rim, w - 2 * (m + rim), h - 2 * (m + rim), r - rim);
        p.FillVertical(face, top, bottom);
        Shape shine = Painter.Intersect(face, Painter.RoundRect(m + rim * 2, m + rim * 2, w - 2 * (m + rim * 2), (h - 2 * m) * 0.42f, r - rim));
        p.Fill(shine, new Color(1, 1, 1, 0.16f));
    }

    /// <summary>A round action button: dark face, amber rim, a lighter ring inside.</summary>
    public static Sprite RoundButton(float diameter, Color accent)
    {
        int size = Math.Max(16, (int)MathF.Min(diameter, MaxSide));
        return Cached($"round:{diameter}:{accent}", $"Round button {diameter}", size, size, p => PaintRoundButton(p, accent));
    }

    private static void PaintRoundButton(Painter p, Color accent)
    {
        int d = p.Width;
        Vector2 c = p.Center;
        float r = d / 2f - 4f;
        p.Shadow(Painter.Circle(c, r), new Vector2(0, d * 0.02f), d * 0.05f, new Color(0, 0, 0, 0.45f));
        p.Fill(Painter.Circle(c, r), Ink.WithAlpha(0.92f));
        p.Fill(Painter.Circle(c, r - d * 0.035f), accent);
        p.FillVertical(Painter.Circle(c, r - d * 0.07f), Color.FromBytes(60, 76, 66, 235), Color.FromBytes(22, 30, 26, 235));
        p.Fill(Painter.Intersect(Painter.Circle(c, r - d * 0.07f), Painter.Circle(c - new Vector2(0, r * 0.55f), r * 0.75f)), new Color(1, 1, 1, 0.08f));
    }

    /// <summary>The joystick's base: a dark disc with a rim and four faint direction marks.</summary>
    public static Sprite StickBase(float diameter)
    {
        int size = (int)MathF.Min(diameter, MaxSide);
        return Cached($"stickbase:{diameter}", "Stick base", size, size, PaintStickBase);
    }

    private static void PaintStickBase(Painter p)
    {
        int d = p.Width;
        Vector2 c = p.Center;
        float r = d / 2f - 3f;
        p.Fill(Painter.Circle(c, r), new Color(0.05f, 0.07f, 0.06f, 0.45f));
        p.Fill(Painter.Ring(c, r - 3f, 5f), Cream.WithAlpha(0.55f));
        for (int i = 0; i < 4; i++)
        {
            Shape mark = Painter.Polygon(c + new Vector2(0, -r + 14), c + new Vector2(-12, -r + 32), c + new Vector2(12, -r + 32));
            p.Fill(Painter.Turn(mark, c, 90f * i), Cream.WithAlpha(0.5f));
        }
    }

    /// <summary>The joystick's knob: a cream ball with a shade.</summary>
    public static Sprite StickKnob(float diameter)
    {
        int size = (int)MathF.Min(diameter, MaxSide);
        return Cached($"stickknob:{diameter}", "Stick knob", size, size, PaintStickKnob);
    }

    private static void PaintStickKnob(Painter p)
    {
        int d = p.Width;
        Vector2 c = p.Center;
        float r = d / 2f - 4f;
        p.Shadow(Painter.Circle(c, r), new Vector2(0, 4), 8, new Color(0, 0, 0, 0.5f));
        p.Fill(Painter.Circle(c, r), Ink.WithAlpha(0.9f));
        p.FillVertical(Painter.Circle(c, r - 4f), Cream, Color.FromBytes(196, 180, 150));
        p.Fill(Painter.Ring(c, r * 0.55f, 4f), Rim.WithAlpha(0.6f));
    }

    /// <summary>A small dark badge behind a key's name, sliced so that one sprite fits every width.</summary>
    public static Sprite KeyBadge(float height)
    {
        int h = (int)height, w = h + 4;
        Sprite sprite = Cached($"key:{height}", $"Key badge {height}", w, h, p =>
        {
            p.Fill(Painter.RoundRect(1, 1, w - 2, h - 2, 10), Cream.WithAlpha(0.9f));
            p.Fill(Painter.RoundRect(3.5f, 3.5f, w - 7, h - 7, 8), Color.FromBytes(20, 24, 22, 240));
        });
        sprite.Border = new SpriteBorder(14, 14, 14, 14);
        return sprite;
    }

    /// <summary>A frame for a round portrait: a rim and a dark inside.</summary>
    public static Sprite PortraitFrame(float diameter) => Cached($"portrait:{diameter}", "Portrait frame", (int)diameter, (int)diameter, p =>
    {
        int d = p.Width;
        Vector2 c = p.Center;
        float r = d / 2f - 4f;
        p.Shadow(Painter.Circle(c, r), new Vector2(0, 3), 8, new Color(0, 0, 0, 0.5f));
        p.Fill(Painter.Circle(c, r), Ink);
        p.Fill(Painter.Circle(c, r - 3f), Rim);
        p.FillVertical(Painter.Circle(c, r - 9f), Color.FromBytes(104, 140, 150), Color.FromBytes(54, 80, 76));
    });

    /// <summary>The level badge at the left end of the experience bar.</summary>
    public static Sprite LevelBadge(float diameter) => Cached($"level:{diameter}", "Level badge", (int)diameter, (int)diameter, p =>
    {
        int d = p.Width;
        Vector2 c = p.Center;
        Shape shield = Painter.Star(c, d / 2f - 3f, d / 2f - 11f, 10);
        p.Fill(Painter.Grow(shield, 3f), Ink);
        p.FillVertical(shield, Color.FromBytes(250, 206, 110), Color.FromBytes(200, 124, 40));
        p.Fill(Painter.Circle(c, d * 0.3f), Color.FromBytes(46, 36, 22, 230));
    });

    /// <summary>A bar's track: dark and rounded, with a thin light rim.</summary>
    public static Sprite BarTrack(float width, float height)
    {
        int w = (int)width, h = (int)height;
        return Cached($"track:{width}x{height}", $"Bar track {width}x{height}", w, h, p =>
        {
            p.Fill(Painter.RoundRect(0.5f, 0.5f, w - 1, h - 1, h / 2f - 0.5f), Ink.WithAlpha(0.85f));
            p.Fill(Painter.RoundRect(3, 3, w - 6, h - 6, h / 2f - 3f), Color.FromBytes(54, 60, 56, 230));
        });
    }

    /// <summary>A bar's fill in <paramref name="color"/>: a gloss along the top, darker below.</summary>
    /// <remarks>Square-ended, painted small: it is stretched to the value, and its ends hide under the track's rim.</remarks>
    public static Sprite BarFill(Color color) => Cached($"fill:{color}", "Bar fill", 8, 32, p =>
    {
        Color light = Color.Lerp(color, Color.White, 0.35f), dark = color * 0.72f;
        p.Fill(_ => -1f, (_, y) => y < 12 ? Color.Lerp(light, color, y / 12f) : Color.Lerp(color, dark with { A = 1f }, (y - 12) / 20f));
    });

    /// <summary>A disc of one colour, for marks on the minimap.</summary>
    public static Sprite Dot(Color color, Color outline) => Cached($"dot:{color}:{outline}", "Dot", 32, 32,
        p => p.Outlined(Painter.Circle(p.Center, 11f), color, outline, 3f));

    /// <summary>How many headings the player's mark on the minimap is painted for.</summary>
    public const int Headings = 32;

    /// <summary>The player's mark on the minimap: a disc with a point towards heading <paramref name="step"/> of <see cref="Headings"/>, clockwise from north.</summary>
    public static Sprite HeadingMark(int step, Color color, Color outline)
    {
        step = ((step % Headings) + Headings) % Headings;
        return Cached($"heading:{step}:{color}:{outline}", "Heading", 48, 48, p =>
        {
            Vector2 c = p.Center;
            Shape nose = Painter.Polygon(c + new Vector2(0, -21), c + new Vector2(9, -4), c + new Vector2(-9, -4));
            Shape mark = Painter.Turn(Painter.Union(Painter.Circle(c, 10f), nose), c, step * 360f / Headings);
            p.Outlined(mark, color, outline, 3f);
        });
    }

    /// <summary>An icon by name (see <see cref="Icons"/>), 128 pixels square.</summary>
    /// <exception cref="ArgumentException">There is no icon of that name.</exception>
    public static Sprite Icon(string name)
    {
        if (!Icons.Has(name))
            throw new ArgumentException($"No icon '{name}'.", nameof(name));
        return Cached("icon:" + name, "Icon " + name, Icons.Size, Icons.Size, p => Icons.Paint(p, name));
    }
}

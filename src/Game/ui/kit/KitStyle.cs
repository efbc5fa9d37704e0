using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The screens' look in one place (shared/STYLE.md as code): colours, text sizes, margins and motion times.
/// Change a value here and every screen built with <see cref="Kit"/> follows.
/// </summary>
public static class KitStyle
{
    // ---- canvas ----
    public static readonly Vector2 Reference = new(1280, 720);
    /// <summary>Nothing a finger needs sits closer than this to the window's edge.</summary>
    public const float SafeMargin = 24;

    // ---- text sizes ----
    public const float Title = 40, Heading = 28, Body = 22, Small = 18;
    /// <summary>Labels never shrink below this to fit their box.</summary>
    public const float MinReadable = 14;
    /// <summary>Rim of the dark outline on text over the 3D view and on coloured buttons.</summary>
    public const float OutlineWidth = 2;
    /// <summary>English runs up to 40 % wider than the same sentence in Chinese: boxes leave that room.</summary>
    public const float EnglishGrowth = 1.4f;

    // ---- colours ----
    public static readonly Color Text = Color.white;
    public static readonly Color TextDim = Color.FromBytes(190, 200, 215);
    public static readonly Color TextOutline = new(0.05f, 0.06f, 0.08f, 0.9f);
    /// <summary>Dark slate at 92 % (235 of 255).</summary>
    public static readonly Color PanelFill = Color.FromBytes(24, 30, 40, 235);
    public static readonly Color PanelBorder = Color.FromBytes(255, 255, 255, 40);
    public static readonly Color Primary = Color.FromBytes(255, 150, 40);
    public static readonly Color Secondary = Color.FromBytes(70, 90, 120);
    public static readonly Color RedDot = Color.FromBytes(235, 45, 45);
    public static readonly Color RibbonWin = Color.FromBytes(236, 178, 36);
    public static readonly Color RibbonLoss = Color.FromBytes(104, 120, 146);
    public static readonly Color RibbonNeutral = Color.FromBytes(44, 124, 196);
    /// <summary>Behind a dialog: the screen below stays readable but is clearly out of play.</summary>
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    /// <summary>How a label on a disabled button is drawn (the button's own image greys through the engine's tint).</summary>
    public static readonly Color DisabledLabel = new(0.75f, 0.75f, 0.75f, 0.85f);

    // ---- shapes ----
    public const float PanelRadius = 12, PanelBorderWidth = 2;
    public const float ButtonHeight = 64, ButtonMinHeight = 56, ButtonRadius = 14, ButtonPadding = 12;
    public const float PressedScale = 0.95f;
    public const float RedDotSize = 14;
    public const float RibbonHeight = 60;

    // ---- motion (unscaled seconds) ----
    public const float AppearSeconds = 0.25f, DisappearSeconds = 0.2f, AppearFromScale = 0.85f;
    public const float BannerInSeconds = 0.3f, BannerOutSeconds = 0.25f;
    /// <summary>How far off centre a banner starts and ends: past the edge of any window shape up to 2.2 : 1.</summary>
    public const float BannerTravel = 1600;
    /// <summary>A money counter counting up to a reward.</summary>
    public const float CountSeconds = 0.8f;
}

/// <summary>Anchor points of a parent rectangle (x 0 left .. 1 right, y 0 bottom .. 1 top).</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}

/// <summary>
/// Where a widget sits in its parent. <see cref="At"/> pins it to an anchor point with its own matching
/// corner or edge (the pivot is the anchor), so <c>Place.At(Anchor.TopRight, pos: new(-24, -24), size: ...)</c>
/// keeps it 24 units inside the top-right corner; <see cref="Fill"/> stretches over the parent.
/// Positions are canvas units, y up.
/// </summary>
public readonly record struct Place
{
    public Vector2 anchorMin { get; init; }
    public Vector2 anchorMax { get; init; }
    public Vector2 pivot { get; init; }
    public Vector2 pos { get; init; }
    /// <summary>The size; for a stretched place, what is added to the parent's span (negative insets).</summary>
    public Vector2 size { get; init; }

    public static Place At(Vector2 anchor, Vector2 pos, Vector2 size) =>
        new() { anchorMin = anchor, anchorMax = anchor, pivot = anchor, pos = pos, size = size };

    /// <summary>Centred on the parent's centre, offset by <paramref name="pos"/>.</summary>
    public static Place Center(Vector2 size, Vector2 pos = default) => At(Anchor.Center, pos, size);

    /// <summary>Centred on the parent's top edge (a ribbon title riding on a panel).</summary>
    public static Place OnTopEdge(Vector2 size, float x = 0) =>
        new() { anchorMin = Anchor.Top, anchorMax = Anchor.Top, pivot = Anchor.Center, pos = new(x, 0), size = size };

    /// <summary>The whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public static Place Fill(float inset = 0) =>
        new() { anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = Anchor.Center, size = new(-2 * inset, -2 * inset) };

    public RectTransform ApplyTo(RectTransform rt) => rt.Set(anchorMin, anchorMax, pivot, pos, size);
}

using HeavyHaul.Content.Menu;
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Trucks;

/// <summary>
/// A truck's paint or rim material. The garage sets its colour (paint) or main texture (the rim picture);
/// every truck model bound to it follows at the end of the frame.
/// </summary>
public sealed class TruckMaterial
{
    public readonly string name;
    private Color _color = Color.white;
    private Sprite? _mainTexture;
    /// <summary>Bumped on every change; truck looks compare it.</summary>
    public int version { get; private set; }

    public TruckMaterial(string name) => this.name = name;

    public Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; version++; }
    }

    public Sprite? mainTexture
    {
        get => _mainTexture;
        set { if (ReferenceEquals(_mainTexture, value)) return; _mainTexture = value; version++; }
    }

    public override string ToString() => $"TruckMaterial({name})";
}

/// <summary>One rim style: its colours and the shape of its spokes.</summary>
public sealed record RimStyle(string name, Color rim, Color accent, int spokes, RimShape shape);

public enum RimShape { Disc, Spokes, Star, Split, Turbine }

/// <summary>The nine paint colours and nine rim styles every truck can wear, in garage order.</summary>
public static class TruckPalette
{
    public const int TruckCount = 4;
    public const int ColorCount = 9;

    /// <summary>The four trucks of the garage, index = truck id.</summary>
    public static readonly string[] TruckNames = { "CITY RUNNER", "ROAD KING", "IRON BULL", "TITAN X" };
    public static readonly string[] TruckTaglines =
    {
        "Cab-over  -  4x2  -  nimble in town",
        "Long nose  -  6x4  -  highway cruiser",
        "Sleeper cab  -  6x4  -  heavy hauler",
        "Twin stacks  -  8x4  -  the biggest rig",
    };
    public const int RimCount = 9;

    public static readonly string[] ColorNames =
        { "RACING RED", "COBALT BLUE", "FOREST GREEN", "SUN YELLOW", "MIDNIGHT", "HAUL ORANGE", "ARCTIC WHITE", "ROYAL PURPLE", "GUNMETAL" };

    /// <summary>Paint colours, index = colour index.</summary>
    public static readonly IReadOnlyList<Color> Colors = new[]
    {
        Color.Hex("#C8202A"), Color.Hex("#1F5FD1"), Color.Hex("#2B8A3E"), Color.Hex("#F2C230"), Color.Hex("#1E2127"),
        Color.Hex("#F07A1A"), Color.Hex("#E9EDF2"), Color.Hex("#6B3FA0"), Color.Hex("#7D8891"),
    };

    /// <summary>Rim styles, index = rim index.</summary>
    public static readonly IReadOnlyList<RimStyle> Rims = new RimStyle[]
    {
        new("STEEL", Color.Hex("#B9C2CC"), Color.Hex("#4A525C"), 8, RimShape.Disc),
        new("CHROME FIVE", Color.Hex("#E6ECF2"), Color.Hex("#8D99A6"), 5, RimShape.Spokes),
        new("BLACK STAR", Color.Hex("#23262B"), Color.Hex("#FF8A1F"), 6, RimShape.Star),
        new("GOLD TEN", Color.Hex("#E3B23C"), Color.Hex("#7A5A12"), 10, RimShape.Spokes),
        new("RED SPORT", Color.Hex("#D62828"), Color.Hex("#F4F7FB"), 6, RimShape.Split),
        new("WHITE TURBINE", Color.Hex("#F4F7FB"), Color.Hex("#3C4450"), 12, RimShape.Turbine),
        new("BLUE FORGED", Color.Hex("#2C6BD6"), Color.Hex("#C9D6EA"), 7, RimShape.Star),
        new("BRONZE", Color.Hex("#A8743C"), Color.Hex("#4D3318"), 8, RimShape.Split),
        new("NEON", Color.Hex("#7EE03A"), Color.Hex("#1E2127"), 4, RimShape.Spokes),
    };

    private static readonly Sprite?[] RimSprites = new Sprite?[RimCount];

    /// <summary>The rim's picture (the garage button and the rim material's texture), painted once.</summary>
    public static Sprite RimSprite(int index)
    {
        index = Math.Clamp(index, 0, RimCount - 1);
        lock (RimSprites) return RimSprites[index] ??= PaintRim(index);
    }

    /// <summary>Which rim a texture shows, or -1 for a picture that is not a rim.</summary>
    public static int RimIndexOf(Sprite? texture)
    {
        if (texture is null) return -1;
        for (int i = 0; i < RimCount; i++) if (ReferenceEquals(RimSprites[i], texture)) return i;
        return -1;
    }

    public static Color ColorAt(int index) => Colors[Math.Clamp(index, 0, ColorCount - 1)];
    public static RimStyle RimAt(int index) => Rims[Math.Clamp(index, 0, RimCount - 1)];

    private static Sprite PaintRim(int index)
    {
        var s = Rims[index];
        var p = new PixelPainter(96, 96);
        const float c = 48;
        p.Circle(c, c, 46, Color.Hex("#15181D"));           // tyre
        p.Ring(c, c, 44, 3, Color.Hex("#2B3038"));          // tread edge
        p.Circle(c, c, 33, s.rim);                          // rim face
        p.Ring(c, c, 33, 3, s.rim * 0.75f);
        switch (s.shape)
        {
            case RimShape.Disc:
                for (int i = 0; i < s.spokes; i++)
                {
                    float a = MathF.Tau * i / s.spokes;
                    p.Circle(c + MathF.Cos(a) * 21, c + MathF.Sin(a) * 21, 4.5f, s.accent);
                }
                break;
            case RimShape.Spokes:
            case RimShape.Star:
            case RimShape.Split:
            case RimShape.Turbine:
            {
                // the face between the spokes is open (dark), the spokes carry the rim colour
                p.Circle(c, c, 29, Color.Hex("#0E1014"));
                for (int i = 0; i < s.spokes; i++)
                {
                    float a = MathF.Tau * i / s.spokes;
                    float cos = MathF.Cos(a), sin = MathF.Sin(a);
                    switch (s.shape)
                    {
                        case RimShape.Spokes:
                            p.Line(c + cos * 8, c + sin * 8, c + cos * 30, c + sin * 30, s.spokes > 8 ? 4 : 7, s.rim);
                            break;
                        case RimShape.Star:
                        {
                            float w = 0.32f;
                            p.Polygon(s.rim, new(c + MathF.Cos(a - w) * 10, c + MathF.Sin(a - w) * 10), new(c + cos * 31, c + sin * 31),
                                new(c + MathF.Cos(a + w) * 10, c + MathF.Sin(a + w) * 10));
                            break;
                        }
                        case RimShape.Split:
                        {
                            float d = 0.12f;
                            p.Line(c + cos * 8, c + sin * 8, c + MathF.Cos(a - d) * 30, c + MathF.Sin(a - d) * 30, 4, s.rim);
                            p.Line(c + cos * 8, c + sin * 8, c + MathF.Cos(a + d) * 30, c + MathF.Sin(a + d) * 30, 4, s.rim);
                            break;
                        }
                        case RimShape.Turbine:
                        {
                            float b = 0.45f;
                            p.Line(c + cos * 9, c + sin * 9, c + MathF.Cos(a + b) * 30, c + MathF.Sin(a + b) * 30, 4.5f, s.rim);
                            break;
                        }
                    }
                }
                p.Ring(c, c, 31, 4, s.rim);
                break;
            }
        }
        p.Circle(c, c, 10, s.accent);                       // hub cap
        p.Circle(c, c, 4, s.rim);
        return p.ToSprite("rim-" + index);
    }
}

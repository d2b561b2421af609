/*
 * Draws the mode's six pictures in code and shares them as one list. Each method chains a Sketch:
 * the sky first, then shapes from back to front, since a later shape covers earlier ones, then
 * Finish. Positions are written on a 256 grid with y growing downwards and pass through S to fit
 * Size. PaintScene hands the list to the picture controller, and PictureHint keys its pale copies
 * on these same instances.
 */
using static Varnel.Modes.Paint.Sketch;

namespace Varnel.Modes.Paint;

/// <summary>The pictures of the colour counter, drawn once per process (they are only ever read).</summary>
public static class PictureBook
{
    /// <summary>
    /// Changing this rescales positions and shapes through S, but not the outlines, whose widths
    /// are given in texels.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// The first read of All draws all six pictures in one go; later reads return the same list.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<PixelTexture>> LazyPictures = new(() => [Hills(), Fish(), Flower(), House(), Balloon(), Cupcake()]);

    public static IReadOnlyList<PixelTexture> All => LazyPictures.Value;

    /// <summary>
    /// A colour that does not parse turns white instead of throwing, so a typing slip shows up only
    /// in the picture.
    /// </summary>
    private static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    private static float S(float v) => v * Size / 256f;

    /// <summary>
    /// The hills are circles centred below the bottom edge: 330 - 150 puts the first crest at y
    /// 180. The cloud is a Union, so no ink runs between its puffs.
    /// </summary>
    private static PixelTexture Hills() => new Sketch(Size, "Sunny Hills")
        .Sky(Hex("#8fd3ff"), Hex("#dff3ff"))
        .Shape(Circle(S(190), S(70), S(34)), Hex("#ffd23f"))
        .Shape(Union(Circle(S(60), S(70), S(20)), Circle(S(85), S(60), S(25)), Circle(S(110), S(72), S(18))), Hex("#ffffff"))
        .Shape(Circle(S(40), S(330), S(150)), Hex("#6fcf6a"))
        .Shape(Circle(S(230), S(350), S(160)), Hex("#43b05c"))
        .Shape(Box(S(170), S(205), S(5), S(22)), Hex("#9b6a3c"))
        .Shape(Circle(S(170), S(175), S(22)), Hex("#2f9e4f"))
        .Finish();

    /// <summary>
    /// The tail comes before the body, which hides its tip. The sand box reaches past both sides
    /// and the bottom, leaving only its top outline in view.
    /// </summary>
    private static PixelTexture Fish() => new Sketch(Size, "Happy Fish")
        .Sky(Hex("#6fe0e6"), Hex("#2f9fd6"))
        .Shape(Polygon(new(S(175), S(128)), new(S(235), S(85)), new(S(235), S(171))), Hex("#ff8a3d"))
        .Shape(Ellipse(S(120), S(128), S(72), S(50)), Hex("#ffa94d"))
        .Shape(Polygon(new(S(100), S(82)), new(S(140), S(55)), new(S(150), S(86))), Hex("#ff8a3d"))
        .Shape(Circle(S(85), S(115), S(11)), Hex("#ffffff"))
        .Shape(Circle(S(87), S(116), S(5)), Hex("#26263a"), 0f)
        .Shape(Circle(S(40), S(60), S(9)), Hex("#c8f4ff"), 2f)
        .Shape(Circle(S(55), S(35), S(6)), Hex("#c8f4ff"), 2f)
        .Shape(Box(S(128), S(245), S(140), S(18)), Hex("#f2d38a"))
        .Finish();

    private static PixelTexture Flower()
    {
        var s = new Sketch(Size, "Flower").Sky(Hex("#fff4c2"), Hex("#ffe28a"))
            .Shape(Box(S(128), S(190), S(7), S(70)), Hex("#43b05c"))
            .Shape(Ellipse(S(100), S(200), S(26), S(11)), Hex("#6fcf6a"))
            .Shape(Ellipse(S(156), S(180), S(26), S(11)), Hex("#6fcf6a"));
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees put the petal centres 40 from the middle and 40 from each other;
            // with radius 26 neighbours overlap, the later one on top.
            float a = i * MathF.PI / 3f;
            s.Shape(Circle(S(128) + MathF.Cos(a) * S(40), S(100) + MathF.Sin(a) * S(40), S(26)), i % 2 == 0 ? Hex("#ff7bac") : Hex("#ff9cc2"));
        }
        // Drawn last: the petals reach to within 14 of the middle, and this disc of radius 24
        // hides their inner ends.
        return s.Shape(Circle(S(128), S(100), S(24)), Hex("#ffb020")).Finish();
    }

    private static PixelTexture House() => new Sketch(Size, "Little House")
        .Sky(Hex("#9ad8ff"), Hex("#e8f7ff"))
        .Shape(Box(S(128), S(235), S(140), S(30)), Hex("#7cd36f"))
        .Shape(Box(S(128), S(165), S(70), S(50)), Hex("#ffe0b3"))
        .Shape(Polygon(new(S(45), S(118)), new(S(128), S(50)), new(S(211), S(118))), Hex("#e5533d"))
        .Shape(Box(S(128), S(187), S(16), S(28), S(4)), Hex("#8a5a3c"))
        .Shape(Box(S(87), S(155), S(16), S(14), S(3)), Hex("#7fd3ff"))
        .Shape(Box(S(169), S(155), S(16), S(14), S(3)), Hex("#7fd3ff"))
        .Shape(Circle(S(210), S(45), S(22)), Hex("#ffd23f"))
        .Finish();

    /// <summary>
    /// The ropes span y 184 to 200 and bridge the gap between the skirt, ending at 185, and the
    /// basket, starting at 195. They are only 3 wide, so a line of 1 leaves some fill visible.
    /// </summary>
    private static PixelTexture Balloon() => new Sketch(Size, "Balloon")
        .Sky(Hex("#ffcf9e"), Hex("#a9d7ff"))
        .Shape(Polygon(new(S(100), S(150)), new(S(156), S(150)), new(S(138), S(185)), new(S(118), S(185))), Hex("#d8463a"))
        .Shape(Circle(S(128), S(100), S(62)), Hex("#ff5d5d"))
        .Shape(Ellipse(S(128), S(100), S(24), S(62)), Hex("#ffd23f"))
        .Shape(Box(S(128), S(210), S(20), S(15), S(3)), Hex("#b07a45"))
        .Shape(Union(Box(S(116), S(192), S(1.5f), S(8)), Box(S(140), S(192), S(1.5f), S(8))), Hex("#6b4a2b"), 1f)
        .Shape(Union(Circle(S(40), S(200), S(16)), Circle(S(60), S(192), S(20)), Circle(S(80), S(204), S(14))), Hex("#ffffff"))
        .Finish();

    /// <summary>
    /// The icing hangs to y 157 over the cup's rim at 140, so the cup is drawn first.
    /// </summary>
    private static PixelTexture Cupcake() => new Sketch(Size, "Cupcake")
        .Sky(Hex("#ffd6ea"), Hex("#ffb3d1"))
        .Shape(Polygon(new(S(70), S(140)), new(S(186), S(140)), new(S(166), S(225)), new(S(90), S(225))), Hex("#5ab0ff"))
        .Shape(Union(Circle(S(95), S(125), S(32)), Circle(S(161), S(125), S(32)), Circle(S(128), S(100), S(40))), Hex("#fff2f8"))
        .Shape(Circle(S(128), S(55), S(16)), Hex("#e5334b"))
        .Shape(Box(S(134), S(36), S(2), S(10)), Hex("#43b05c"), 1.5f)
        .Shape(Circle(S(105), S(110), S(5)), Hex("#ffd23f"), 0f)
        .Shape(Circle(S(150), S(118), S(5)), Hex("#6ee06e"), 0f)
        .Shape(Circle(S(128), S(132), S(5)), Hex("#8b7bff"), 0f)
        .Finish();
}

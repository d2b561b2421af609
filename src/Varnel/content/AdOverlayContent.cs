using Varnel.Presentation;
using static Varnel.Presentation.UiKit;

namespace Varnel.Content;

/// <summary>
/// The ad-recording overlay: a fake pointer, a top banner with headlines and an emoji badge, on a
/// canvas above everything. Added to every scene of a registry by <see cref="Wrap"/> (the desktop's
/// "--ad-overlay").
/// </summary>
public static class AdOverlayContent
{
    public const int CanvasOrder = 100;

    public static readonly string[] Headlines =
    [
        "CAN YOU RUN THE BUSIEST SHOP?",
        "ONLY 1% REACH LEVEL 50!",
        "FROM ONE STALL TO A MALL",
        "SATISFYING, ISN'T IT?",
    ];

    /// <summary>The same scenes, each with the overlay built on top.</summary>
    public static SceneRegistry Wrap(SceneRegistry scenes) => scenes.WithAfterBuild(_ => Build());

    public static VideoAdControl Build()
    {
        var canvas = UIElement.CreateCanvas("AdOverlay", CanvasOrder);
        var root = canvas.Transform;

        // Child 0: the pointer, a fingertip disc with a ring. It never catches the pointer itself.
        var pointer = Edge(Circle(root, "Pointer", Vector2.Zero, Vector2.Zero, 96f, new Color(1f, 1f, 1f, 0.9f)), new Color(0.1f, 0.12f, 0.16f, 0.6f), 5f);
        pointer.RaycastTarget = false;
        Circle(pointer.Transform, "Tip", new Vector2(0.5f, 0.5f), Vector2.Zero, 40f, new Color(0.24f, 0.60f, 0.98f, 0.85f)).RaycastTarget = false;

        // Child 1: the banner, with the plain headline (0) and the emoji-variant headline (1).
        var banner = Drop(Box(root, "TopBanner", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(1000f, 200f), new Color(0.10f, 0.14f, 0.18f, 0.88f), 48f), 10f);
        banner.RaycastTarget = false;
        var plain = Fill(banner.Transform, "AdHeaderText", 20f);
        Label(plain.Transform, "Text", Headlines[0], 62f, White);
        var withEmoji = Fill(banner.Transform, "AdHeaderEmoji", 20f);
        withEmoji.OffsetMin = new Vector2(150f, 20f);
        Label(withEmoji.Transform, "Text", Headlines[0], 56f, Gold, TextAnchor.MiddleLeft);

        // Child 2: the emoji picture at the banner's left end.
        var emoji = Edge(Circle(root, "Emoji", new Vector2(0.5f, 1f), new Vector2(-400f, -140f), 130f, Gold), White, 6f);
        emoji.RaycastTarget = false;
        Label(emoji.Transform, "Face", "★", 80f, White);

        var ad = canvas.GameObject.AddComponent<VideoAdControl>();
        ad.adTexts = Headlines;
        ad.emoji = new Sprite("emoji_star");
        ad.topBannerEnabled = true;
        ad.cursorEnabled = true;
        return ad;
    }
}

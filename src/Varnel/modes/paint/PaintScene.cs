/*
 * Builds the painting mode: surroundings, easel, picture template, brush, camera framing and HUD.
 * Build wires the pieces and leaves the running to components: PaintableTextureController copies
 * the template for each picture, CounterText on the copy writes to the slider and label published
 * here on the UIControl, and ColorCounterPanel pays the prize and asks for the next picture. The
 * brush has to exist before the HUD, whose cursor ring follows it.
 */
using Varnel.Content;
using Varnel.Platform.Painting;
using Varnel.Presentation;
using static Varnel.Presentation.UiKit;

namespace Varnel.Modes.Paint;

/// <summary>
/// The colour counter: a picture on an easel to colour in with the pointer (or a gamepad-driven
/// brush). The painted share fills the bar at the top; at 99.5 % the reward panel pays 1500 and a
/// new picture follows two seconds later. Space swaps the picture at any time.
/// </summary>
public static class PaintScene
{
    /// <summary>Side of the picture in metres.</summary>
    public const float PictureSize = 10f;

    public static void Build(Scene scene)
    {
        var shell = ModeShell.Build(scene, "DRAG TO PAINT");
        ModeShell.ReadableMoneyLabels();
        RenderSettings.SkyTopColor = StationParts.Hex("#f6e7ff");
        RenderSettings.SkyBottomColor = StationParts.Hex("#d9ecff");
        RenderSettings.Fog = false;
        Easel();

        var pictures = new GameObject("Pictures");
        var controller = pictures.AddComponent<PaintableTextureController>();
        // The controller shows nothing while the template is missing or its picture list is empty,
        // so both are filled in here.
        controller.paintalbeTexturePrefab = PictureTemplate();
        controller.materials.AddRange(PictureBook.All);
        var brush = pictures.AddComponent<PaintBrush>();
        brush.Radius = 0.075f;
        brush.Softness = 0.3f;

        var cam = ModeShell.Aim(shell, new Vector3(0f, 0f, -20f), Vector3.Zero, 45f);
        var fit = shell.CameraRig.AddComponent<FitCamera>();
        fit.cam = cam;
        fit.focus = Vector3.Zero;
        // Half of 10 plus 1.2 gives 6.2, which leaves 0.5 around the easel frame, whose half-width
        // is 5.7.
        fit.halfSize = new Vector2(PictureSize * 0.5f + 1.2f, PictureSize * 0.5f + 1.2f);
        fit.topBand = 330f;
        fit.bottomBand = 250f;
        fit.topBandLandscape = 160f;
        fit.bottomBandLandscape = 235f;

        // The returned look is kept because the confetti hangs under the camera, outside the HUD,
        // and has to be attached separately.
        var look = Hud(shell.UI, brush);
        // The win confetti sits in front of the camera, its first child.
        if (shell.MainCamera.Transform.ChildCount > 0) look.confetti = shell.MainCamera.Transform.GetChild(0).GameObject;
    }

    /// <summary>The board the pictures hang on: a wooden frame with a white sheet.</summary>
    private static void Easel()
    {
        var frame = new GameObject("Easel");
        // The camera looks along +Z, so depth decides what covers what: picture at 0, hint at
        // 0.02, then the front of this 0.5 deep cube at 0.35 - 0.25 = 0.10.
        frame.Transform.Position = new Vector3(0f, 0f, 0.35f);
        frame.Transform.LocalScale = new Vector3(PictureSize + 1.4f, PictureSize + 1.4f, 0.5f);
        frame.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, StationParts.Hex("#c98b52")).CastShadow = false;
    }

    private static GameObject PictureTemplate()
    {
        var picture = GameObject.CreateTemplate("Picture");
        picture.Transform.LocalScale = new Vector3(PictureSize, PictureSize, 1f);
        var r = picture.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveType.Quad;
        r.CastShadow = false;
        r.SharedMaterial = new Material(Shader.Unlit) { Name = "Picture", Color = Color.White };
        picture.AddComponent<PaintableSurface>();
        // Has to be a child of the picture: PictureHint searches its parents for the
        // PaintableTexture, which the controller adds to each copy and not to this template.
        var hint = picture.CreateChild("Hint");
        hint.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        var h = hint.AddComponent<MeshRenderer>();
        h.Mesh = PrimitiveType.Quad;
        h.CastShadow = false;
        // A material apart from the picture's, since PictureHint puts the washed-out texture on
        // it.
        h.SharedMaterial = new Material(Shader.Unlit) { Name = "Picture Hint", Color = Color.White };
        hint.AddComponent<PictureHint>();
        // Stays inactive; SetRandomImage switches a copy on only after its painting components and
        // texture are set.
        picture.SetActive(false);
        return picture;
    }

    private static RewardPanelLook Hud(UIControl ui, PaintBrush brush)
    {
        var hud = ui.inGamePanel!.Transform;
        var panel = Rect(hud, "PaintPanel", new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(640f, 110f));
        ui.paintPanel = panel.GameObject;
        var pill = Drop(Box(panel.Transform, "Pill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 100f), HudShade, 50f), 5f, 0.18f);
        pill.RaycastTarget = false;
        var bar = Bar(pill.Transform, "Progress", new Vector2(0f, 0.5f), new Vector2(240f, 0f), new Vector2(420f, 52f), Shade, Purple);
        // Matches CounterText, which writes a percentage from 0 to 100 and not a fraction.
        bar.MaxValue = 100f;
        ui.completeSlider = bar;
        ui.colorCounterText = LabelAt(pill.Transform, "Percent", "%0", new Vector2(1f, 0.5f), new Vector2(-100f, 2f), new Vector2(170f, 80f), 52f, White);
        ui.colorCounterText.RaycastTarget = false;
        // Without an OrientationLayout the panel simply keeps the -240 offset it was built with.
        var layout = hud.Parent?.GameObject.GetComponent<OrientationLayout>();
        layout?.Add(panel, new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(0f, -88f));
        var tip = LabelAt(hud, "NewPictureTip", "SPACE • NEW PICTURE", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(700f, 50f), 34f, InkSoft);
        tip.RaycastTarget = false;

        var reward = Fill(hud, "RewardPanel");
        // Above the middle of the screen, so the prize label rising from the picture's centre stays in view under it.
        var card = Drop(Edge(Box(reward.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 190f), new Vector2(760f, 320f), Card, 56f), Gold, 6f), 12f);
        card.RaycastTarget = false;
        var text = LabelAt(card.Transform, "RewardText", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -25f), new Vector2(700f, 200f), 64f, Ink);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RaycastTarget = false;
        var badge = Edge(Circle(card.Transform, "Star", new Vector2(0.5f, 1f), Vector2.Zero, 150f, Gold), White, 6f);
        badge.RaycastTarget = false;
        Label(badge.Transform, "Mark", "★", 90f, White).RaycastTarget = false;
        // The group and the animator go on before the two panel components, which look them up
        // only once, in Awake. A RewardPanelLook without an animator keeps its scale at 0, so the
        // prize would stay hidden.
        reward.GameObject.AddComponent<CanvasGroup>();
        var animator = reward.GameObject.AddComponent<Animator>();
        animator.Controller = Animators.RewardPanel;
        var panelLogic = reward.GameObject.AddComponent<ColorCounterPanel>();
        // Set outright, so the prize text does not depend on which label a search of the children
        // meets first.
        panelLogic.rewardText = text;
        var look = reward.GameObject.AddComponent<RewardPanelLook>();

        var cursor = Rect(hud, "BrushCursor", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var ring = Edge(Panel(cursor, new Color(1f, 1f, 1f, 0.15f), 55f), Ink, 5f);
        ring.RaycastTarget = false;
        cursor.GameObject.SetActive(false);
        // Sits on the HUD and not on the ring, because it must keep updating while the ring is
        // inactive in order to show it again.
        var follow = hud.GameObject.AddComponent<BrushCursor>();
        follow.brush = brush;
        follow.ring = cursor.GameObject;
        return look;
    }
}

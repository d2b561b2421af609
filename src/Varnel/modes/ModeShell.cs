using Varnel.Content;
using Varnel.Control;
using Varnel.Presentation;
using Varnel.Stations;

namespace Varnel.Modes;

/// <summary>
/// The shell of a small mode with a fixed camera: the shop's shell, HUD, money labels, debug panel
/// and pause key, without the shop's levels, the experience bar or the close-up button.
/// </summary>
public static class ModeShell
{
    /// <param name="hintLift">How far above its usual place the start hint sits on a tall screen, in interface units (clear of the mode's own controls).</param>
    /// <param name="hintOnTopWhenWide">On a wide screen the hint sits in the top row's free middle (there is no experience bar here) instead of over the bottom of the view.</param>
    public static ShellObjects Build(Scene scene, string startHint, float hintLift = 0f, bool hintOnTopWhenWide = false)
    {
        var shell = ArcadeIdleScene.BuildShell(scene);
        // No shop level loads here; the mode adds its own world.
        shell.Levels.Clear();
        HudContent.Build(shell);
        MoneyLabels();
        DebugContent.Build(shell);
        shell.Settings.AddComponent<PauseKey>();

        var settings = shell.SettingsControl;
        settings.subtle = HapticClip.Pulse("subtle", 0.3f, 0.5f, 0.05f);
        settings.errorClip = HapticClip.Pulse("error", 0.8f, 0.2f, 0.2f);

        // The camera stays where the mode puts it.
        var follower = shell.CameraRig.GetComponent<CameraFollower>();
        if (follower != null) follower.Enabled = false;
        foreach (var c in shell.CameraRig.GetComponents<Component>())
        {
            if (c is LevelFov) c.Enabled = false;
        }

        var ui = shell.UI;
        ui.playerXpInGame?.SetActive(false);
        ui.inGamePanel?.Transform.Find("CloseUpButton")?.GameObject.SetActive(false);
        ui.inGamePanel?.Transform.Find("Gems")?.GameObject.SetActive(false);
        var hint = ui.tutorial?.GetComponentInChildren<Text>(true);
        if (hint != null) hint.Value = startHint;
        if (ui.tutorial != null)
        {
            // Kept by the layout, so turning the screen keeps the lift.
            var bottom = new Vector2(0.5f, 0f);
            // The modes lay their own tips out under the hint, so it keeps its tall-screen height.
            var wide = hintOnTopWhenWide ? new Vector2(0f, 1080f - 88f) : new Vector2(0f, HudContent.StartHintRaisePortrait + hintLift);
            ui.inGamePanel?.GetComponentInParent<OrientationLayout>()?.Add(UIElement.RectOf(ui.tutorial), bottom, new Vector2(0f, HudContent.StartHintRaisePortrait + hintLift), wide);
        }
        return shell;
    }

    /// <summary>
    /// The overlay the money labels fly on, with a light label: a ball arena keeps a few hundred of
    /// them in the air, and the shop's outlined one draws its text nine times.
    /// </summary>
    public static AddMoney MoneyLabels()
    {
        var canvas = UIElement.CreateCanvas("MoneyLabels", sortingOrder: 20);
        var adder = canvas.GameObject.AddComponent<AddMoney>();
        var label = GameObject.CreateTemplate("MoneyLabel");
        label.Layer = 5;
        UIElement.RectOf(label).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f), new Vector2(0.5f, 0.5f));
        var text = label.AddComponent<Text>();
        text.FontSize = 44f;
        text.Bold = true;
        text.Color = StationParts.Hex("#ffd23f");
        text.RaycastTarget = false;
        var shade = label.AddComponent<Shadow>();
        shade.EffectColor = new Color(0.1f, 0.12f, 0.2f, 0.85f);
        shade.EffectDistance = new Vector2(2f, -3f);
        adder.uiMoneyPrefab = label;
        return adder;
    }

    /// <summary>Canvas order of the money labels: under the HUD, so the pause panel and the cards cover them.</summary>
    public const int MoneyLabelOrder = HudContent.CanvasOrder - 1;

    /// <summary>Font size of a money label: big enough to read at a glance on a phone.</summary>
    public const float MoneyLabelSize = 72f;

    /// <summary>The money labels fly over the play area, not over the pause panel, and read on a 540-wide phone.</summary>
    public static void ReadableMoneyLabels()
    {
        var adder = GameObject.FindFirstObjectByType<AddMoney>(true);
        var canvas = adder?.GetComponent<Canvas>();
        if (canvas != null) canvas.SortingOrder = MoneyLabelOrder;
        var label = adder?.uiMoneyPrefab;
        if (label == null) return;
        UIElement.RectOf(label).SizeDelta = new Vector2(300f, 100f);
        var text = label.GetComponent<Text>();
        if (text != null) text.FontSize = MoneyLabelSize;
    }

    /// <summary>Puts the rig at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera Aim(ShellObjects shell, Vector3 position, Vector3 target, float fov)
    {
        shell.CameraRig.Transform.Position = position;
        shell.CameraRig.Transform.Rotation = Rotations.LookRotation(target - position, Vector3.UnitY);
        var cam = shell.MainCamera.GetComponent<Camera>()!;
        cam.FieldOfView = fov;
        return cam;
    }
}

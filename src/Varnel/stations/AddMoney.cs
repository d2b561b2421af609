using System.Collections;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// Lives under the money counter: flies money labels up the screen and credits their amount
/// when they arrive. Also the testers' key that adds money.
/// </summary>
public sealed class AddMoney : Component
{
    public const double DebugAmount = 1500;

    private static int debugFrame = -1;

    /// <summary>Labels landing closer together than this share one cash sound and haptic (a ball arena lands hundreds a second).</summary>
    public const float ChimeGap = 0.06f;

    private static float lastChime = float.NegativeInfinity;

    public SettingsControl? settingsControl;

    public GameControl? gameControl;

    public AudioControl? audioControl;

    /// <summary>The flying label: a screen rectangle with a text.</summary>
    public GameObject? uiMoneyPrefab;

    /// <summary>The money counter's animation, poked with "add" as money lands.</summary>
    public Animator? moneyUI;

    [ResetOnNewSession]
    private static void ResetStatics()
    {
        debugFrame = -1;
        lastChime = float.NegativeInfinity;
    }

    protected override void Awake()
    {
        settingsControl = GameObject.FindFirstObjectByType<SettingsControl>(true);
        gameControl = GameObject.FindFirstObjectByType<GameControl>(true);
        audioControl = GameObject.FindFirstObjectByType<AudioControl>(true);
    }

    /// <summary>
    /// Flies a label for <paramref name="money"/> from a world point 25 pixels up the screen and
    /// credits the amount once, as it arrives; the caller starts it on a component of its own.
    /// </summary>
    public IEnumerator ShootMoney(Vector3 worldPos, double money)
    {
        yield return null;
        var cam = Camera.Main;
        if (uiMoneyPrefab == null || cam == null)
        {
            // Nothing to show it with: the money still arrives.
            Credit(money);
            yield break;
        }
        var screen = cam.WorldToScreenPoint(worldPos);
        var label = EngineObject.Instantiate(uiMoneyPrefab, Transform);
        var text = label.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = (money > 0 ? "+" : "") + VarnelTools.CrunchNumbers(money) + "$";
        var rect = UIElement.RectOf(label);
        rect.Position = new Vector2(screen.X, screen.Y);
        var target = rect.Position + new Vector2(0f, 25f);
        label.Transform.LocalScale = Vector3.Zero;
        var rest = new Vector3(1f / 1.2f);
        float t = 0f;
        while (true)
        {
            // The step grows with the time in flight: a slow start, then a snap onto the target.
            t += Time.DeltaTime;
            rect.Position = MoveTowards(rect.Position, target, t);
            float k = Math.Clamp(Time.DeltaTime * 15f, 0f, 1f);
            label.Transform.LocalScale = Vector3.Lerp(label.Transform.LocalScale, rest, k);
            if (Vector2.Distance(rect.Position, target) < 0.3f) break;
            yield return null;
        }
        if (Time.RealtimeSinceStartup - lastChime >= ChimeGap || Time.RealtimeSinceStartup < lastChime)
        {
            lastChime = Time.RealtimeSinceStartup;
            settingsControl?.HapticsPlayOnce(0.7f, 0.7f);
            audioControl?.PlaySFX(audioControl.cash);
        }
        Credit(money);
        moneyUI?.SetTrigger("add");
        while (label.Transform.LocalScale.X > 0.1f)
        {
            float k = Math.Clamp(Time.DeltaTime * 15f, 0f, 1f);
            label.Transform.LocalScale = Vector3.Lerp(label.Transform.LocalScale, Vector3.Zero, k);
            yield return null;
        }
        EngineObject.Destroy(label);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.P) || gameControl == null) return;
        // Several counters may carry one of these; the key pays once a frame.
        if (debugFrame == Time.FrameCount) return;
        debugFrame = Time.FrameCount;
        gameControl.playerMoney += DebugAmount;
    }

    private void Credit(double money)
    {
        if (gameControl != null) gameControl.playerMoney += money;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }
}

/*
 * Turns one picture's channel counts into a percentage, shows it on the HUD and starts the reward
 * once. Start has to find the UIControl and the ChannelCounter first; Update then recomputes val
 * until the win switches calculate off, and keeps the slider on val. Each new picture carries its
 * own counter, so progress starts again at 0.
 */
using System.Globalization;
using Varnel.Platform.Painting;
using Varnel.Presentation;

namespace Varnel.Modes.Paint;

/// <summary>
/// Added to each picture: shows its painted share on the progress slider and as "%" text, and once
/// it reaches <see cref="WinPercent"/> stops counting and starts the reward.
/// </summary>
public sealed class CounterText : Component
{
    public const float WinPercent = 99.5f;
    public const float Reward = 1500f;

    public UIControl? uiControl;
    public ChannelCounter? counter;
    public ColorCounterPanel? colorCounterPanel;
    public PaintableTextureController? paintableTextureController;
    public float val;
    public bool calculate;

    protected override void Start()
    {
        calculate = true;
        val = 0f;
        uiControl = GameObject.FindFirstObjectByType<UIControl>();
        counter = GetComponent<ChannelCounter>();
        colorCounterPanel = GameObject.FindFirstObjectByType<ColorCounterPanel>(true);
        paintableTextureController = GetComponentInParent<PaintableTextureController>();
    }

    protected override void Update()
    {
        if (calculate) CalculatePercent();
        if (val >= 0f && val <= 100f && uiControl?.completeSlider != null) uiControl.completeSlider.Value = val;
    }

    public void CalculatePercent()
    {
        if (counter == null) return;
        val = counter.Total == 0 ? 0f : counter.CountA / (float)counter.Total * 100f;
        if (val >= WinPercent)
        {
            // Cleared before the reward starts, or each later frame would start another payout.
            calculate = false;
            val = 100f;
            if (colorCounterPanel != null) StartCoroutine(colorCounterPanel.SetReward(Reward));
        }
        // Short of the win val rounds to 99 at most, so "%100" appears only with the win.
        if (uiControl?.colorCounterText != null) uiControl.colorCounterText.Value = "%" + val.ToString("0", CultureInfo.InvariantCulture);
    }
}

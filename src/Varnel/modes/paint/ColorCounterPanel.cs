using System.Collections;
using System.Globalization;
using Varnel.Stations;

namespace Varnel.Modes.Paint;

/// <summary>The reward panel of the colour counter: pops up with the prize, pays it and brings the next picture.</summary>
public sealed class ColorCounterPanel : Component
{
    public const string ActiveTrigger = "Active";

    /// <summary>Seconds between the prize and the next picture.</summary>
    public const float NextPictureDelay = 2f;

    public Animator? animator;
    public Text? rewardText;
    public AddMoney? addMoney;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        rewardText ??= GetComponentInChildren<Text>(true);
        addMoney ??= GameObject.FindFirstObjectByType<AddMoney>(true);
    }

    public IEnumerator SetReward(float reward)
    {
        animator?.SetTrigger(ActiveTrigger);
        if (rewardText != null) rewardText.Value = "Congrats!\nYou won $" + reward.ToString(CultureInfo.InvariantCulture) + "!";
        if (addMoney != null) StartCoroutine(addMoney.ShootMoney(Vector3.Zero, reward));
        yield return WaitForSeconds.Of(NextPictureDelay);
        GameObject.FindFirstObjectByType<PaintableTextureController>()?.SetRandomImage();
    }
}

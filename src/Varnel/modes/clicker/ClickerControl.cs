using Varnel.Shell;
using System.Globalization;

namespace Varnel.Modes.Clicker;

/// <summary>
/// The mine's manager on the object tagged "Manager": the level table every tile reads its cost,
/// income and experience factors from, and the floating money label shown over mined cubes.
/// </summary>
public sealed class ClickerControl : Component
{
    /// <summary>Row i holds level i + 1: x experience factor, y cost factor, z income factor.</summary>
    public Vector3[] xpCostIncome = Array.Empty<Vector3>();

    /// <summary>A floating money label; its first text label among the children shows the amount.</summary>
    public GameObject? moneyText;

    /// <summary>Seconds a money label stays before it is removed.</summary>
    public const float MoneyTextLife = 1f;

    /// <summary>The manager of the scene, or null in a scene without a mine.</summary>
    public static ClickerControl? Find() => GameObject.FindWithTag(Tags.Manager)?.GetComponent<ClickerControl>();

    /// <summary>Shows "+amount$" at <paramref name="pos"/>, turned by <paramref name="rot"/> and tipped by up to ±<paramref name="rotRange"/> degrees.</summary>
    public GameObject? SpawnMoneyText(Vector3 pos, Vector3 rot, float rotRange, string amount)
    {
        if (moneyText == null) return null;
        var label = Instantiate(moneyText, pos, Quaternion.Identity);
        label.SetActive(true);
        label.Transform.EulerAngles = new Vector3(rot.X, rot.Y, Rng.Range(-rotRange, rotRange));
        var text = label.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = "+" + amount + "$";
        Destroy(label, MoneyTextLife);
        return label;
    }

    /// <summary>The amount a money label shows: the short money format.</summary>
    public static string Amount(double money) => VarnelTools.CrunchNumbers(money);

    /// <summary>Whole numbers as the labels write them.</summary>
    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}

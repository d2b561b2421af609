using System.Globalization;
using System.Numerics;

namespace Varnel.Progression;

/// <summary>
/// Turns the four hyphen-separated tuning strings into the game's tuning numbers, once per scene
/// load. A string that cannot be read leaves its whole group at the defaults and logs an error,
/// so one bad value never stops the start-up.
/// </summary>
public sealed class RemoteControl : Component
{
    public const string DefaultPlayerModifiers = "6-600-3-0.2";
    public const string DefaultStationModifiers = "500-50-3-500";
    public const string DefaultUpgradeModifiers = "1000-1.5-1.5";
    public const string DefaultPowerupModifiers = "60-120-300-250-600-900";

    public string playerModifiers = DefaultPlayerModifiers;
    public float customerSpeed = 6f;
    public float playerStartMoney = 600f;
    public float playerStartCapacity = 3f;
    public float playerStartCollectSpeed = 0.2f;

    public string stationModifiers = DefaultStationModifiers;
    public float stationBasePurchase = 500f;
    public float stationBaseCashout = 50f;
    public float stationBaseRefillLimit = 3f;
    public float stationBaseCashLimit = 500f;

    public string upgradeModifiers = DefaultUpgradeModifiers;
    public float upgradeBasePurchase = 1000f;
    public float upgradePriceModifier = 1.5f;
    public float upgradeStatModifier = 1.5f;

    public string powerupModifiers = DefaultPowerupModifiers;
    public int moneyPowerUpStartSpawnTime = 60;
    public int moneyPowerUpDuration = 120;
    public int moneyTimerAfterPickup = 300;
    public int collectPowerUpStartSpawnTime = 250;
    public int collectPowerUpDuration = 600;
    public int collectTimerAfterPickup = 900;

    public string[] elements = Array.Empty<string>();

    public void InitializeRemoteControls()
    {
        InitializePlayerModifiers(playerModifiers);
        InitializeStationModifiers(stationModifiers);
        InitiliazeUpgradeModifiers(upgradeModifiers);
        InitializePowerUpModifiers(powerupModifiers);
    }

    public void InitializePlayerModifiers(string x)
    {
        if (!TryFloats(x, 4, "player", out var v)) return;
        customerSpeed = Usable("customer speed", v[0], 0.5f, 50f);
        playerStartMoney = Usable("start money", v[1], 0f, float.MaxValue);
        // A capacity below one carries nothing; an interval of 0 would be "Infinity/s" on the upgrade card.
        playerStartCapacity = Usable("start capacity", v[2], 1f, 1000f);
        playerStartCollectSpeed = Usable("collect interval", v[3], MinInterval, 60f);
    }

    public void InitializeStationModifiers(string x)
    {
        if (!TryFloats(x, 4, "station", out var v)) return;
        stationBasePurchase = Usable("station price", v[0], 0f, float.MaxValue);
        stationBaseCashout = Usable("station cash-out", v[1], 0f, float.MaxValue);
        stationBaseRefillLimit = Usable("station refill limit", v[2], 1f, 1000f);
        stationBaseCashLimit = Usable("station cash limit", v[3], 1f, float.MaxValue);
    }

    public void InitiliazeUpgradeModifiers(string x)
    {
        if (!TryFloats(x, 3, "upgrade", out var v)) return;
        upgradeBasePurchase = Usable("upgrade price", v[0], 1f, float.MaxValue);
        // Below 1 a bought level would be cheaper, or carry and pick up less, than the one before.
        upgradePriceModifier = Usable("upgrade price factor", v[1], 1f, 100f);
        upgradeStatModifier = Usable("upgrade stat factor", v[2], 1f, 100f);
    }

    public void InitializePowerUpModifiers(string x)
    {
        var pieces = Split(x);
        var v = new int[6];
        for (int i = 0; i < v.Length; i++)
        {
            if (i >= pieces.Length || !int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]))
            {
                Reject("power-up", x);
                return;
            }
        }
        moneyPowerUpStartSpawnTime = Usable("money power-up start", v[0], 0, int.MaxValue);
        moneyPowerUpDuration = Usable("money power-up duration", v[1], 1, int.MaxValue);
        moneyTimerAfterPickup = Usable("money power-up pause", v[2], 0, int.MaxValue);
        collectPowerUpStartSpawnTime = Usable("collect power-up start", v[3], 0, int.MaxValue);
        collectPowerUpDuration = Usable("collect power-up duration", v[4], 1, int.MaxValue);
        collectTimerAfterPickup = Usable("collect power-up pause", v[5], 0, int.MaxValue);
    }

    private string[] Split(string? x)
    {
        elements = (x ?? "").Split('-', StringSplitOptions.RemoveEmptyEntries);
        return elements;
    }

    // All or nothing: a group is taken only when every number it needs reads cleanly.
    private bool TryFloats(string x, int count, string group, out float[] values)
    {
        var pieces = Split(x);
        values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (i >= pieces.Length || !float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                Reject(group, x);
                return false;
            }
        }
        return true;
    }

    /// <summary>Shortest pick-up interval the game can honour: one physics step.</summary>
    public const float MinInterval = 0.02f;

    // The parser reads what it is given; a number the game cannot use is held to the range it can, with an error line.
    private static T Usable<T>(string name, T value, T min, T max) where T : INumber<T>
    {
        var held = T.Clamp(value, min, max);
        if (held != value) DevLog.Error($"Tuning value {name} = {value.ToString(null, CultureInfo.InvariantCulture)} cannot be used; using {held.ToString(null, CultureInfo.InvariantCulture)}.");
        return held;
    }

    private static void Reject(string group, string? x)
        => DevLog.Error($"Tuning values for the {group} group are malformed (\"{x}\"); keeping the defaults.");
}

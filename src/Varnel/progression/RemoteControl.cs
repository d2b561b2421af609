using System.Globalization;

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
        customerSpeed = v[0];
        playerStartMoney = v[1];
        playerStartCapacity = v[2];
        playerStartCollectSpeed = v[3];
    }

    public void InitializeStationModifiers(string x)
    {
        if (!TryFloats(x, 4, "station", out var v)) return;
        stationBasePurchase = v[0];
        stationBaseCashout = v[1];
        stationBaseRefillLimit = v[2];
        stationBaseCashLimit = v[3];
    }

    public void InitiliazeUpgradeModifiers(string x)
    {
        if (!TryFloats(x, 3, "upgrade", out var v)) return;
        upgradeBasePurchase = v[0];
        upgradePriceModifier = v[1];
        upgradeStatModifier = v[2];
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
        moneyPowerUpStartSpawnTime = v[0];
        moneyPowerUpDuration = v[1];
        moneyTimerAfterPickup = v[2];
        collectPowerUpStartSpawnTime = v[3];
        collectPowerUpDuration = v[4];
        collectTimerAfterPickup = v[5];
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

    private static void Reject(string group, string? x)
        => DevLog.Error($"Tuning values for the {group} group are malformed (\"{x}\"); keeping the defaults.");
}

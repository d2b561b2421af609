namespace Varnel.Modes.Runner;

/// <summary>A pickup on the track: a "Coin" or "Money" adds its value to the money.</summary>
public sealed class CollectibleControl : Component
{
    public const string Coin = "Coin";
    public const string Money = "Money";

    public string collectibleType = Coin;
    public float collectibleValue = 1f;
    public GameObject? collectibleParticle;

    /// <summary>The money icon that flies to the counter: 2 for a coin, 0 for money and anything else.</summary>
    public static int IconIndex(string type) => type == Coin ? 2 : 0;

    /// <summary>Money the pickup adds: only coins and money count.</summary>
    public static float MoneyOf(string type, float value) => type is Coin or Money ? value : 0f;
}

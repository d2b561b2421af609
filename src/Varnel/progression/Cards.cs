using System.Globalization;
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>
/// An upgrade card's data: what it sells, its level (stored under <see cref="cardId"/> + "Level"),
/// the price rule and the texts that show them.
/// </summary>
public sealed class Cards
{
    public const string LevelKeySuffix = "Level";

    /// <summary>The line written to the developer log on every save; testers grep for it.</summary>
    public const string SavedLogLine = "girdim işte";

    public enum CardType
    {
        add = 0,
        income = 1,
        nextLevel = 2,
    }

    public string cardId = "";
    public CardType cardType;
    public List<CardTypeInfos> cardList = new();
    public Text? cardPriceText;
    public Text? cardNameText;
    public Image? cardImage;
    public string cardName = "";
    public int baseUpgradePrice = 500;
    public int extraPrice = 100;
    public float priceIncrementModifier = 3f;
    public float statModifier = 1.5f;
    public int currentLevel = 1;

    /// <summary>
    /// Price of the next purchase. Kept in 64 bits: in 32 the product overflowed into a negative
    /// price at high levels; below that the prices are the same as ever.
    /// </summary>
    public long currentPrice;

    public float currentModifier;
    public float priceIncrementMod;
    public int extPrice;

    public string LevelKey => cardId + LevelKeySuffix;

    public void StartMods()
    {
        priceIncrementMod = priceIncrementModifier;
        extPrice = extraPrice;
    }

    /// <summary>True: one level up; false: the stored level. Then the price, the store and the texts follow.</summary>
    public void ButtonPressed(bool x)
    {
        if (x) currentLevel += 1;
        else GetCurrentLevel();
        SetCurrentPrice();
        currentModifier = statModifier * currentLevel;
        SaveData();
        UpdateTexts();
    }

    public void GetCurrentLevel() => currentLevel = PrefsStore.GetInt(LevelKey, 1);

    public void SetCurrentPrice()
    {
        float multiplier = currentLevel == 1 ? 1f : priceIncrementMod;
        int extra = currentLevel == 1 ? 0 : extPrice;
        priceIncrementModifier = multiplier;
        extraPrice = extra;
        currentPrice = PriceAt(currentLevel, baseUpgradePrice, extPrice, priceIncrementMod);
    }

    /// <summary>
    /// Level 1 costs the base price; from level 2 the whole-number product level × (extra + 1) ×
    /// base, as a 32-bit float times the multiplier, truncated toward zero.
    /// </summary>
    public static long PriceAt(int level, int basePrice, int extra, float multiplier)
    {
        if (level == 1) return basePrice;
        long product = (long)level * ((long)extra + 1) * basePrice;
        float price = (float)product * multiplier;
        return (long)price;
    }

    public void SaveData()
    {
        PrefsStore.SetInt(LevelKey, currentLevel);
        PrefsStore.Save();
        DevLog.Info(SavedLogLine);
    }

    public void UpdateTexts()
    {
        if (cardPriceText != null) cardPriceText.Value = VarnelTools.CrunchNumbers(currentPrice);
        int kind = (int)cardType;
        if (kind < 0 || kind >= cardList.Count) return;
        var info = cardList[kind];
        cardName = info.cardName;
        if (cardNameText != null) cardNameText.Value = cardName;
        if (cardImage != null && info.cardSprite != null) cardImage.Sprite = info.cardSprite;
    }

    public override string ToString() => $"{cardId} {cardType} level {currentLevel.ToString(CultureInfo.InvariantCulture)}";
}

namespace Varnel.Progression;

/// <summary>
/// One entry of the achievements panel. Its object's name is its rule's number; it shows faded
/// without a tick until the flag under title + subtitle + number is set, then in full with a tick.
/// </summary>
public sealed class Achievement : Component
{
    /// <summary>Alpha of an entry not yet earned, out of 255.</summary>
    public const byte InactiveAlpha = 75;

    public StatsManager? sm;
    public string header = "First Customer!";
    public string subText = "Get your first customer";
    public string achievementID = "101";
    public GameObject? tick;
    public bool isDone;
    public Image? background;
    public Text? headerText;
    public Text? subTextText;
    public Color activeColor;
    public Color inactiveColor;
    public bool checkedAtStart;

    /// <summary>The entry's background colour as authored, then as shown (faded or full).</summary>
    public Color backgroundColor = Color.White;

    private bool coloursTaken;

    private string? key, keyHeader, keySubText, keyId;

    /// <summary>The saved flag's key, built again only when one of its parts changed: entries are checked on every sale.</summary>
    public string Key
    {
        get
        {
            if (key == null || !ReferenceEquals(keyHeader, header) || !ReferenceEquals(keySubText, subText) || !ReferenceEquals(keyId, achievementID))
            {
                (keyHeader, keySubText, keyId) = (header, subText, achievementID);
                key = AchievementRule.KeyOf(header, subText, achievementID);
            }
            return key;
        }
    }

    protected override void Start() => CheckIsDone();

    public void CheckIsDone()
    {
        if (checkedAtStart) return;
        achievementID = Name;
        if (!coloursTaken)
        {
            // Taken once, before the entry is ever faded, so an entry earned later gets the same colour
            // as one earned at start.
            coloursTaken = true;
            var c = background != null ? background.Color : backgroundColor;
            activeColor = Color.FromBytes(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            inactiveColor = Color.FromBytes(ToByte(c.R), ToByte(c.G), ToByte(c.B), InactiveAlpha);
        }
        if (headerText != null) headerText.Value = header;
        if (subTextText != null) subTextText.Value = subText;
        isDone = PrefsStore.GetInt(Key, 0) == 1;
        if (!isDone)
        {
            tick?.SetActive(false);
            backgroundColor = inactiveColor;
            if (background != null) background.Color = inactiveColor;
            return;
        }
        var stats = sm ??= GameObject.FindFirstObjectByType<StatsManager>(true);
        if (stats != null) stats.unlockedAchievements += 1;
        tick?.SetActive(true);
        backgroundColor = activeColor;
        if (background != null) background.Color = activeColor;
        checkedAtStart = true;
    }

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);
}

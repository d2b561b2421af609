using System.Globalization;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>
/// The player's experience and level: thresholds grow by 125 XP a level, one level-up per
/// <see cref="AddXP"/>, the HUD bars glide towards the value, progress is stored while the game is closed.
/// </summary>
public sealed class LevelControl : Component, ISavesState
{
    public const string CumulativeXPKey = "CumulativeXP";
    public const string CurrentXPKey = "CurrentXP";
    public const string LevelKey = "PlayerCurrentLevel";

    /// <summary>How long the level-up effect stays on the player.</summary>
    public const float LevelUpEffectSeconds = 2f;

    public GameControl? game;
    public GameObject? levelUpParticles;
    public List<string> levelTitles = [];
    public double cumulativeXP;
    public double currentXP;
    public double nextLevelXP;
    public int levelXPConstant = 100;
    public int maxLevel = 50;
    public int currentLevel = 1;

    private string shownTitle = "";

    /// <summary>XP needed to leave <paramref name="level"/>, in 32-bit floats like the stored values.</summary>
    public static double Threshold(int level, int levelXPConstant)
    {
        float t = (float)level * 1.25f;
        t *= levelXPConstant;
        return t;
    }

    public double ThresholdOf(int level) => Threshold(level, levelXPConstant);

    /// <summary>The title shown for the current level (the last title once the list runs out).</summary>
    public string CurrentTitle => TitleFor(currentLevel);

    public string TitleFor(int level)
    {
        if (levelTitles.Count == 0) return "";
        return levelTitles[Math.Clamp(level, 0, levelTitles.Count - 1)];
    }

    public void LoadData()
    {
        cumulativeXP = PrefsStore.GetFloat(CumulativeXPKey, (float)cumulativeXP);
        currentXP = PrefsStore.GetFloat(CurrentXPKey, (float)currentXP);
        // A damaged save must not leave the player below level 1 or past the cap.
        currentLevel = Math.Clamp(PrefsStore.GetInt(LevelKey, 1), 1, Math.Max(1, maxLevel));
        if (!double.IsFinite(cumulativeXP) || cumulativeXP < 0) cumulativeXP = 0;
        if (!double.IsFinite(currentXP) || currentXP < 0) currentXP = 0;
        nextLevelXP = ThresholdOf(currentLevel);
        CheckLevelTitles();
        UpdateXPBars();
    }

    public void AddXP(double amount)
    {
        if (nextLevelXP <= 0) nextLevelXP = ThresholdOf(currentLevel);
        if (currentLevel >= maxLevel)
        {
            currentXP = nextLevelXP;
            return;
        }
        // XP only ever grows; a negative or undefined grant is a caller's fault, not a penalty.
        if (!double.IsFinite(amount) || amount < 0) return;

        cumulativeXP += amount;
        currentXP += amount;
        // One level per grant: the rest stays in currentXP and counts at the next grant.
        if (currentXP >= nextLevelXP) LevelUp();
        nextLevelXP = ThresholdOf(currentLevel);
        SetBarMaximum();
        // Every served customer grants XP: the line is only made when the log is on.
        if (Settings is { debugEnabled: true } settings) settings.CustomDebug("Game Event : XP added " + amount.ToString("F0", CultureInfo.InvariantCulture));
    }

    public void LevelUp()
    {
        if (currentLevel >= maxLevel) return;
        currentLevel += 1;
        currentXP -= nextLevelXP;
        CheckLevelTitles();
        PlayLevelUpFeedback();
        ShowLevelUpParticles();
    }

    public void CheckLevelTitles()
    {
        // Titles are only a label: the level is never moved back to fit the list.
        shownTitle = CurrentTitle;
        var ui = UI;
        if (ui?.levelTitle != null) ui.levelTitle.Value = shownTitle;
    }

    /// <summary>Once a frame: bar maxima, XP and level texts, and the bars a step closer to the XP.</summary>
    public void UpdateXPBars()
    {
        SetBarMaximum();
        var ui = UI;
        if (ui != null)
        {
            var xp = xpChars.Format(currentXP, FormatXp);
            ui.playerXpValueDetail?.SetChars(xp);
            ui.playerXpValueHUD?.SetChars(xp);
            Glide(ui.playerXPBarDetail);
            Glide(ui.playerXPBarHUD);
            levelChars.Show(ui.levelValueHUD, currentLevel, static (double v, Span<char> into, out int n) => ((int)v).TryFormat(into, out n, default, CultureInfo.InvariantCulture));
            levelDetailChars.Show(ui.levelValueDetail, currentLevel, FormatLevelDetail);
        }
        SaveData();
    }

    /// <summary>The XP label of the HUD and the detail view, as in 120xp.</summary>
    public string XpText => xpText.Of(currentXP, static v => v.ToString("F0", CultureInfo.InvariantCulture) + "xp");

    public string LevelText => levelText.Of(currentLevel, static v => ((int)v).ToString(CultureInfo.InvariantCulture));

    public string LevelDetailText => levelDetailText.Of(currentLevel, static v => "Level " + ((int)v).ToString(CultureInfo.InvariantCulture));

    // The texts above written by hand: an interpolated write boxes its numbers until fully compiled.
    private static bool FormatXp(double v, Span<char> into, out int n)
    {
        if (!v.TryFormat(into, out n, "F0", CultureInfo.InvariantCulture) || !"xp".TryCopyTo(into[n..])) return false;
        n += 2;
        return true;
    }

    private static bool FormatLevelDetail(double v, Span<char> into, out int n)
    {
        n = 0;
        if (!"Level ".TryCopyTo(into) || !((int)v).TryFormat(into[6..], out int digits, default, CultureInfo.InvariantCulture)) return false;
        n = 6 + digits;
        return true;
    }

    // The labels are refreshed every frame: formatted again only when the numbers change, into kept buffers.
    private NumberText xpText, levelText, levelDetailText, xpChars, levelChars, levelDetailChars;

    /// <summary>The title last put on screen.</summary>
    public string ShownTitle => shownTitle;

    public void SaveData()
    {
        if (!GameSingleton.isGameClosed) return;
        SaveState();
        PrefsStore.Save();
    }

    public void SaveState()
    {
        PrefsStore.SetFloat(CumulativeXPKey, (float)cumulativeXP);
        PrefsStore.SetFloat(CurrentXPKey, (float)currentXP);
        PrefsStore.SetInt(LevelKey, currentLevel);
    }

    private void SetBarMaximum()
    {
        var ui = UI;
        if (ui == null) return;
        float max = (float)nextLevelXP;
        if (ui.playerXPBarDetail != null) ui.playerXPBarDetail.MaxValue = max;
        if (ui.playerXPBarHUD != null) ui.playerXPBarHUD.MaxValue = max;
    }

    // An eighth of the way each frame, so the bar glides rather than jumps (and drains after a level-up).
    private void Glide(Slider? bar)
    {
        if (bar == null) return;
        float v = bar.Value;
        bar.Value = v + ((float)currentXP - v) * 0.125f;
    }

    private void PlayLevelUpFeedback()
    {
        var ui = UI;
        var audio = game?.audioControl ?? GetComponentInChildren<AudioControl>(true);
        if (ui == null || audio == null) return;
        ui.Feedbacks(audio.levelUp, Settings?.subtle);
    }

    private void ShowLevelUpParticles()
    {
        var player = Player;
        if (levelUpParticles == null || player == null) return;
        var fx = InstantiatePooled(levelUpParticles, player.Transform.Position, Quaternion.Identity);
        fx.Transform.SetParent(player.Transform, true);
        Destroy(fx, LevelUpEffectSeconds);
    }

    private UIControl? UI => game?.uIControl ?? GetComponent<UIControl>();

    private SettingsControl? Settings => game?.settings ?? GetComponent<SettingsControl>();

    private GameObject? Player => game?.player ?? GameObject.FindWithTag(Tags.Player);
}

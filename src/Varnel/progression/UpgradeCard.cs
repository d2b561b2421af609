/*
 * Sells one upgrade for the player's money. Start fills the references through Initialize and puts
 * the card in its opening state, Update switches the button by the money held, and ButtonPress
 * picks the purchase by card type. The selling branches end in GiveFeedback, which also takes the
 * money and levels the card, so a new card type must call it once per sale. The balance lives in
 * GameControl.playerMoney, which GameControl stores every frame.
 */
using Varnel.Modes.Balls;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>
/// The button of an upgrade card: pressable only while the player has more money than the price;
/// a press checks the money, applies the card's upgrade, takes the money, levels the card up and
/// answers with a message, a sound and a haptic.
/// </summary>
public sealed class UpgradeCard : Component
{
    public const string BallAddedMessage = "Ball Added!";
    public const string IncomeMessage = "income increased!";
    public const string MaxLevelMessage = "MAX LEVEL!";
    public const string NoMoneyMessage = "INSUFFICIENT MONEY!";

    /// <summary>From this level on a refused purchase says "MAX LEVEL!".</summary>
    public const int MaxLevel = 500;

    public BallManager? ballManager;
    public GameManager? gameManager;
    public GameControl? game;
    public SettingsControl? settings;
    public AudioControl? audioControl;
    public UIControl? uiControl;
    public Button? button;
    public Cards card = new();

    protected override void Start() => Initialize();

    public void Initialize()
    {
        gameManager = GameObject.FindFirstObjectByType<GameManager>();
        ballManager = GameObject.FindFirstObjectByType<BallManager>();
        game = GameObject.FindFirstObjectByType<GameControl>();
        button = GetComponent<Button>();
        if (game != null)
        {
            // Copied once from GameControl, which fills these fields in its own Awake, so
            // Initialize must run after that. Without a GameControl they stay as they were, and
            // the null checks further down skip the feedback.
            audioControl = game.audioControl;
            settings = game.settings;
            uiControl = game.uIControl;
        }
        card.StartMods();
        card.ButtonPressed(false);
    }

    protected override void Update()
    {
        if (button != null && game != null) button.Interactable = game.playerMoney > card.currentPrice;
    }

    public void ButtonPress()
    {
        if (game == null) return;
        switch (card.cardType)
        {
            case Cards.CardType.add:
                if (game.playerMoney >= card.currentPrice)
                {
                    ballManager?.AddBall(true);
                    GiveFeedback(false, BallAddedMessage);
                    // Sent after AddBall, so the count reported includes the ball just bought.
                    settings?.CustomTelemetry("upgrade", "ballCount", "ball", ballManager?.currBalls.Count ?? 0);
                }
                else GiveFeedback(true, "");
                break;
            case Cards.CardType.income:
                // Without a GameManager there is no income to raise, so the press ends with no
                // charge and no message.
                if (gameManager == null) break;
                if (game.playerMoney >= card.currentPrice)
                {
                    // The raise compounds: an income of 10 becomes 12, then 14.4. The result is
                    // stored at once.
                    gameManager.baseIncome *= 1.2f;
                    PrefsStore.SetFloat(GameManager.BaseIncomeKey, gameManager.baseIncome);
                    GiveFeedback(false, IncomeMessage);
                    settings?.CustomTelemetry("upgrade", "income", "income", gameManager.baseIncome);
                }
                else GiveFeedback(true, "");
                break;
            case Cards.CardType.nextLevel:
                break;
        }
    }

    public void GiveFeedback(bool isError, string message)
    {
        if (isError)
        {
            // A refusal at level 499 blames the money; at 500 it reports the maximum level.
            uiControl?.Communicate(card.currentLevel >= MaxLevel ? MaxLevelMessage : NoMoneyMessage, new Color(1f, 0f, 0f, 1f));
            uiControl?.Feedbacks(audioControl?.errorSFX, settings?.errorClip);
            return;
        }
        // The price must be taken before card.ButtonPressed(true) levels the card, so the player
        // pays the price that was checked and not the next one.
        if (game != null) game.playerMoney -= card.currentPrice;
        uiControl?.Communicate(message, new Color(1f, 1f, 1f, 1f));
        card.ButtonPressed(true);
        uiControl?.Feedbacks(audioControl?.buttonSFX, settings?.subtle);
    }
}

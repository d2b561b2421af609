using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Control;

/// <summary>A short jolt when a station or area opens; big purchases shake harder.</summary>
public sealed class UnlockShake : Component
{
    public float smallShake = 0.25f;
    public float bigShake = 0.5f;
    private PurchaseLogic[] purchases = [];
    private int[] seen = [];
    private SettingsControl? settings;
    private GameControl? game;

    protected override void Start()
    {
        var settingsObject = GameSingleton.Shell.Settings;
        settings = settingsObject?.GetComponent<SettingsControl>();
        game = settingsObject?.GetComponent<GameControl>();
        purchases = GameObject.FindObjectsByType<PurchaseLogic>(true);
        seen = new int[purchases.Length];
        for (int i = 0; i < purchases.Length; i++) seen[i] = purchases[i].isPurchased;
    }

    protected override void Update()
    {
        for (int i = 0; i < purchases.Length; i++)
        {
            var p = purchases[i];
            if (p == null) continue;
            int state = p.isPurchased;
            // Paid, then opened, while playing: restored stations skip the paid state, free ones open before the first input.
            bool playing = game == null || game.isGameStarted;
            if (state == 2 && seen[i] == 1 && playing) settings?.ShakeCamera(0f, p.bigPurchase ? bigShake : smallShake);
            seen[i] = state;
        }
    }
}

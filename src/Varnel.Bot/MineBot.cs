using Varnel.Modes.Clicker;
using Varnel.Shell;

namespace Varnel.Bot;

/// <summary>
/// A patient player of the mine, through the pointer: every half second one tap, on a hire button
/// while a plot still takes miners, else on the cheapest plot or upgrade the money covers. It taps
/// the ore itself only when <see cref="tapsOre"/> is set, so the economy's milestones are the idle ones.
/// </summary>
public sealed class MineBot : Component
{
    public float thinkEvery = 0.5f;
    public bool tapsOre;

    /// <summary>Taps made on the interface, for the tests.</summary>
    public int taps;

    private float elapsed;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed < thinkEvery) return;
        elapsed = 0f;
        var tiles = GameObject.FindObjectsByType<ClickerTile>(false);
        var game = GameSingleton.Shell.Game;
        if (game == null) return;
        foreach (var tile in tiles)
        {
            var panel = tile.GetComponent<TilePanel>();
            var spawner = tile.GetComponent<ClickerSpawner>();
            if (panel?.hireButton != null && spawner is { CanHire: true } && Tap(panel.hireButton.GameObject)) return;
        }
        GameObject? best = null;
        float cost = float.MaxValue;
        foreach (var tile in tiles)
        {
            if (tile.isPurchased < 1)
            {
                var unlock = tile.unlockCanvas?.GetComponentInChildren<Button>()?.GameObject;
                if (unlock != null && tile.purchasePrice < cost) (best, cost) = (unlock, tile.purchasePrice);
            }
            else if (tile.CanUpgrade() && tile.upgradeBtn != null && tile.currentCost < cost) (best, cost) = (tile.upgradeBtn, tile.currentCost);
        }
        if (best != null && game.playerMoney >= cost && Tap(best)) return;
        if (tapsOre) TapOre(tiles);
    }

    private bool Tap(GameObject button)
    {
        if (!button.ActiveInHierarchy) return false;
        var at = UIElement.RectOf(button).ScreenRect.Center;
        // Only where the button is the topmost thing under the pointer, as a finger would find it.
        if (EventSystem.CurrentOrNull?.Raycast(at)?.GetComponentInParent<Button>()?.GameObject != button) return false;
        var input = Runtime.Current.Input;
        input.QueuePointerDown(0, at);
        input.QueuePointerUp(0, at);
        taps++;
        return true;
    }

    private static void TapOre(ClickerTile[] tiles)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        foreach (var cube in GameObject.FindObjectsByType<ClickerResourceObject>(false))
        {
            if (cube.isDead || cube.tile == null || cube.tile.isPurchased < 1) continue;
            var p = cam.WorldToScreenPoint(cube.Transform.Position + new Vector3(0f, 0.3f, 0f));
            var at = new Vector2(p.X, p.Y);
            if (EventSystem.CurrentOrNull?.Raycast(at) != null) continue;
            var input = Runtime.Current.Input;
            input.QueuePointerDown(0, at);
            input.QueuePointerUp(0, at);
            return;
        }
    }
}

using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Modes.Clicker;

/// <summary>
/// The player's own pick: a tap on a cube of an unlocked tile strikes it like a worker's blow, and
/// the blow that finishes it pays the tile's income. Taps on the interface are left to it.
/// </summary>
public sealed class MinePick : Component
{
    /// <summary>Layers the tap ray ignores: the miners walking in front of the cubes.</summary>
    public int ignoredLayers = 1 << MineLayers.Miners;

    /// <summary>Blows the player has struck, for the tests and the bot.</summary>
    public int strikes;

    private AudioControl? audio;

    protected override void Start() => audio = GameSingleton.Shell.Audio;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var screen = Input.MousePosition;
        if (EventSystem.CurrentOrNull?.Raycast(screen) != null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, 500f, ~ignoredLayers, QueryTriggerInteraction.Collide)) return;
        var cube = hit.Collider?.GetComponentInParent<ClickerResourceObject>();
        if (cube != null) Strike(cube);
    }

    /// <summary>One blow of the player's pick on <paramref name="cube"/>; false when it cannot be struck.</summary>
    public bool Strike(ClickerResourceObject cube)
    {
        if (cube.isDead || cube.cubeHealth <= 0f || cube.tile == null || cube.tile.isPurchased < 1) return false;
        strikes++;
        cube.cubeHealth -= ClickerWorker.BlowDamage;
        // Knocked down a little, like a miner's blow, so it comes back level after it dies and revives.
        cube.Transform.Position -= new Vector3(0f, 0.25f, 0f);
        audio?.PlaySFX(audio.collect);
        if (cube.cubeHealth <= 0f) cube.tile.CubeMined(cube.Transform.Position);
        return true;
    }
}

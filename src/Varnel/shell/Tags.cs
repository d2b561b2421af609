namespace Varnel.Shell;

/// <summary>
/// The scene-object tags the game looks things up by and its triggers answer to. The texts are the
/// ones the scenes are built with; changing one breaks every scene that uses it.
/// </summary>
public static class Tags
{
    /// <summary>The shell object with the controllers (<see cref="GameSingleton.Shell"/> reaches it).</summary>
    public const string Settings = "Settings";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string Joystick = "Joystick";

    // Station and zone triggers the player, helpers and customers react to.
    public const string Refill = "Refill";
    public const string Money = "Money";
    public const string Interact = "Interact";
    public const string Wait = "Wait";
    public const string Fillable = "Fillable";
    public const string Collect = "Collect";
    public const string PurchaseStation = "Purchase_Station";
    public const string PurchaseZone = "Purchase_Zone";
    public const string DestroyItems = "Destroy_Items";
    public const string Upgrade = "Upgrade";

    // Customers come from the spawn points and leave through the spawner's trigger.
    public const string Spawner = "Spawner";
    public const string SpawnPoint = "SpawnPoint";
    public const string Wall = "Wall";

    // The runner's track: what kills, what pays, what changes the points, and the area cells the layout fills.
    public const string Obstacle = "Obstacle";
    public const string Collectible = "Collectible";
    public const string Gate = "Gate";
    public const string Benefit = "Benefit";
    public const string Detriment = "Detriment";

    // The mine: its manager, and the ore cubes' triggers the miners stop at.
    public const string Manager = "Manager";
    public const string Mineable = "Mineable";
}

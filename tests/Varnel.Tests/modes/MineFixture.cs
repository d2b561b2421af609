using Varnel.Content;
using Varnel.Modes.Clicker;
using Varnel.Shell;

namespace Varnel.Tests.Modes;

/// <summary>
/// A bare plot for the miners: the money (a "Settings" object with the game controller and the
/// locator), the manager with a one-row table, one open tile whose spawner's door is at the origin,
/// and ore cubes where the test puts them. Cubes stand in place from their first frame.
/// </summary>
internal static class MineFixture
{
    public static HeadlessHost Host(IReadOnlyList<Vector3> cubes, float respawn = 10f, bool open = true, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(Scenes(cubes, respawn, open), frameTime: frameTime);
        host.Load(0);
        return host;
    }

    public static SceneRegistry Scenes(IReadOnlyList<Vector3> cubes, float respawn, bool open)
    {
        var reg = new SceneRegistry();
        reg.Register(0, "Mine", _ => Build(cubes, respawn, open));
        return reg;
    }

    public static void Build(IReadOnlyList<Vector3> cubes, float respawn, bool open)
    {
        MineLayers.Apply();
        var settings = new GameObject("Settings") { Tag = Tags.Settings };
        settings.AddComponent<GameControl>();
        new GameObject("GameSingleton").AddComponent<GameSingleton>();
        var manager = new GameObject("Manager") { Tag = Tags.Manager }.AddComponent<ClickerControl>();
        manager.xpCostIncome = [new Vector3(10f, 2f, 3f)];

        var go = new GameObject("Plot");
        var tile = go.AddComponent<ClickerTile>();
        tile.tileType = "Plot";
        tile.purchasePrice = 5000f;
        tile.isPurchased = open ? 1 : 0;
        go.AddComponent<ClickerResourceControl>().hitMaterialColor = Gradient.Between(Color.White, Color.Black);
        var door = go.CreateChild("Door");
        door.Tag = Tags.SpawnPoint;
        var trigger = door.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        trigger.Size = new Vector3(0.7f, 1.6f, 0.7f);
        var spawner = go.AddComponent<ClickerSpawner>();
        spawner.spawnPoint = door.Transform;
        spawner.workerPrefabs = [Miner()];
        spawner.customerPrefabs = [GameObject.CreateTemplate("Visitor")];

        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = go.CreateChild("Cube" + i);
            cube.Tag = Tags.Mineable;
            cube.Transform.Position = cubes[i];
            cube.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, Color.White);
            var box = cube.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.45f, 1.6f, 1.45f);
            var ore = cube.AddComponent<ClickerResourceObject>();
            ore.cubeRespawn = respawn;
            // In place at once: the rise closes the whole gap in one frame.
            ore.riseAmount = 1000f;
        }
    }

    /// <summary>A miner as the shipped mine makes one: the body, the miner's animator (its blows call Strike) and the worker.</summary>
    public static GameObject Miner()
    {
        var go = GameObject.CreateTemplate("Miner");
        go.Layer = MineLayers.Miners;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        capsule.Radius = 0.32f;
        capsule.Height = 1.6f;
        capsule.Direction = 1;
        go.AddComponent<Animator>().Controller = Animators.Miner;
        go.AddComponent<ClickerWorker>();
        go.AddComponent<StepSink>();
        return go;
    }

    public static ClickerSpawner Spawner() => GameObject.FindFirstObjectByType<ClickerSpawner>()!;

    public static ClickerTile Tile() => GameObject.FindFirstObjectByType<ClickerTile>()!;

    public static GameControl Game() => GameSingleton.Shell.Game!;

    public static List<ClickerResourceObject> Cubes() => GameObject.FindFirstObjectByType<ClickerResourceControl>()!.resources;

    public static ClickerWorker Hire()
    {
        var go = Spawner().SpawnWorker(0) ?? throw new InvalidOperationException("the spawner took no worker");
        return go.GetComponent<ClickerWorker>()!;
    }

    /// <summary>Takes the run cycle's footstep events.</summary>
    public sealed class StepSink : Component
    {
        public int Steps { get; private set; }

        public void Step() => Steps++;
    }
}

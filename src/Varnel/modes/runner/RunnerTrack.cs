using Varnel.Modes.Pickups;
using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// Lays out the loaded level's track when the scene starts: the areas from the level's plan (ordered
/// or weighted, seeded by the level), their cells filled, the runner's speeds, and the finish line
/// one area past the last.
/// </summary>
public sealed class RunnerTrack : Component
{
    public SpawnCollectibles? spawner;
    public RunnerPlayer? runner;
    public Transform? finish;
    public RunnerLevel plan;

    /// <summary>Depth of the finish line; the HUD's progress runs from the start to here.</summary>
    public float finishZ;

    public float startZ;

    /// <summary>A hand-made track of this length (the practice track): no layout, the finish at its end.</summary>
    public float fixedLength;

    protected override void Start() => Build();

    public void Build()
    {
        var game = GameSingleton.Shell.Game;
        if (runner != null) startZ = runner.Transform.Position.Z;
        if (fixedLength > 0f)
        {
            finishZ = fixedLength;
            if (finish != null) finish.Position = new Vector3(0f, 0f, finishZ);
            return;
        }
        if (spawner == null || game == null) return;
        plan = RunnerLevel.For(game.levelNumber, spawner.pickupAreas?.Length ?? 0, RunnerLevel.StoredLayout());
        spawner.startPos = 0f;
        spawner.endPos = plan.TrackLength;
        spawner.spawnInterval = RunnerLevel.AreaDepth;
        spawner.distanceFromPlayer = RunnerLevel.AreaDepth;
        spawner.seed = plan.Seed;
        if (plan.Ordered) spawner.SpawnLinear();
        else spawner.SpawnWeighted();
        spawner.InstantiatePickups();
        finishZ = plan.TrackLength + RunnerLevel.AreaDepth;
        if (finish != null) finish.Position = new Vector3(0f, 0f, finishZ);
        if (runner != null)
        {
            runner.characterSpeed = plan.CharacterSpeed;
            runner.sidewaysSpeed = plan.SidewaysSpeed;
        }
        game.settings?.CustomDebug("Game Event : Runner Track Built, Areas = " + spawner.spawnedPickupAreas.Count + (plan.Ordered ? ", Ordered" : ", Randomized"));
    }

    /// <summary>How far along the track the runner is, 0 at the start and 1 at the finish line.</summary>
    public float Progress(float z) => finishZ > startZ ? Mathf.Clamp01((z - startZ) / (finishZ - startZ)) : 0f;
}

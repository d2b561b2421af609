/*
 * Builds a small runner scene on a headless host for tests, with its own floor and no shell
 * levels. The constructor lets the caller's callback add to the track while the scene is being
 * built, then steps once. A test next calls Start and usually RunUntilZ, and must dispose the
 * fixture to release the host.
 */
using Varnel.Content;
using Varnel.Modes.Runner;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Tests.Modes;

/// <summary>A bare runner on a plain floor with the shell and HUD, and whatever a test puts on the track.</summary>
internal sealed class RunnerFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public RunnerPlayer Runner { get; private set; } = null!;
    public GameControl Game => Host.Find<GameControl>();
    public UIControl UI => Host.Find<UIControl>();
    public Rigidbody Body => Runner.GetComponent<Rigidbody>()!;
    public RunnerCollisions Collisions => Runner.GetComponent<RunnerCollisions>()!;

    public RunnerFixture(Action<RunnerKinds>? track = null)
    {
        Host = HeadlessHost.With(scene =>
        {
            var shell = ArcadeIdleScene.BuildShell(scene);
            shell.Levels.Clear();
            shell.Settings.AddComponent<RunnerSetup>();
            HudContent.Build(shell);
            var floor = new GameObject("Ground") { Layer = RunnerLayers.Ground };
            floor.Transform.Position = new Vector3(0f, -0.5f, 100f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(9f, 1f, 300f);
            Runner = RunnerCharacter.Build(shell.Player, Vector3.Zero);
            var kinds = RunnerKinds.Build();
            Runner.GetComponent<RunnerCollisions>()!.popupPrefab = kinds.Popup;
            // Runs last, once the runner and the popup prefab are set, so a callback can place
            // objects from the kinds.
            track?.Invoke(kinds);
        });
        Host.Step();
    }

    public static GameObject Place(GameObject template, float x, float z)
        => EngineObject.Instantiate(template, new Vector3(x, 0f, z), Quaternion.Identity);

    /// <summary>The first key press starts the game, as it does for a player.</summary>
    public void Start()
    {
        Host.PressKey(Key.Space);
        Host.Step();
        Host.ReleaseKey(Key.Space);
        Host.Step();
    }

    /// <summary>
    /// Death also ends the wait, so a caller can't take the return as proof that z was reached and
    /// should check isDead or the position.
    /// </summary>
    public void RunUntilZ(float z, int maxFrames = 2000)
        => Host.RunUntil(() => Runner.Transform.Position.Z >= z || Runner.isDead, maxFrames, "runner at z " + z);

    public void Dispose() => Host.Dispose();
}

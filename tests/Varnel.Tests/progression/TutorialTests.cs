/*
 * Tests the tutorial chain on a small scene built in code: finishing a marker wakes the next,
 * progress is kept in the prefs, and a panning marker holds the player still first. Chain builds
 * and loads three linked markers, Marker looks one up, and WalkInto completes one by moving the
 * player in and out. Two hosts given the same MemoryPrefsBackend stand for two starts of one save,
 * so the first must be disposed before the second begins. The player rests at Z -20, clear of the
 * markers, which lie ten units apart on X.
 */
using Varnel.Control;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Tests.Control;

namespace Varnel.Tests.Progression;

public class TutorialTests
{
    // A chain of three markers along +X, the second panning the camera; the first hides a sign.
    private static HeadlessHost Chain(MemoryPrefsBackend? save = null, int level = 1, Action<PrefsData>? prefs = null)
    {
        var reg = new SceneRegistry();
        reg.Register(0, "Tutorial", _ =>
        {
            var settings = new GameObject("Settings") { Tag = "Settings" };
            settings.AddComponent<GameControl>();
            settings.AddComponent<SettingsControl>().debugEnabled = true;
            CameraFixture.Rig();
            var player = CameraFixture.Player(new Vector3(0f, 0f, -20f));
            // The collider and the kinematic body let the markers' trigger boxes notice a player
            // who is moved by setting the transform.
            player.AddComponent<SphereCollider>().Radius = 0.3f;
            player.AddComponent<Rigidbody>().IsKinematic = true;
            var root = new GameObject("Tutorial");
            root.AddComponent<TutorialChecker>();
            var sign = new GameObject("Sign");
            TutorialLogic? next = null;
            // Built from last to first so that each marker can link to one that already exists: 2
            // gets no next, 1 gets 2, and 0 gets 1.
            for (int i = 2; i >= 0; i--)
            {
                var go = root.CreateChild("Marker " + i);
                go.Transform.Position = new Vector3(10f * i, 0f, 0f);
                go.AddComponent<BoxCollider>().IsTrigger = true;
                go.CreateChild("Label").AddComponent<Text>();
                var marker = go.AddComponent<TutorialLogic>();
                marker.tutorialID = "T" + i;
                marker.tutorialText = "Step " + i;
                marker.firstTutorial = i == 0;
                marker.showCamera = i == 1;
                marker.delayTime = 0.5f;
                marker.nextTutorial = next?.GameObject;
                if (i == 0) marker.unlockables.Add(sign);
                next = marker;
            }
        });
        var host = new HeadlessHost(reg, save);
        // The prefs are filled after the host exists but before the scene loads, because the
        // components read them as they start. The callback runs after the level number is set, so
        // it can override it.
        host.Prefs.SetInt(GameControl.LevelNumberKey, level);
        prefs?.Invoke(host.Prefs);
        host.Load(0);
        host.Step();
        return host;
    }

    /// <summary>
    /// Returns null once a marker has been completed, as it can no longer be found; one that is
    /// merely inactive is still returned.
    /// </summary>
    private static GameObject? Marker(HeadlessHost host, int i)
        => host.FindAll<TutorialLogic>().FirstOrDefault(m => m.tutorialID == "T" + i)?.GameObject;

    /// <summary>
    /// The player stays three frames for the trigger to register, then goes back to the resting
    /// place so that the next marker is not touched by accident.
    /// </summary>
    private static void WalkInto(HeadlessHost host, int i)
    {
        host.FindObject("Player").Transform.Position = new Vector3(10f * i, 0f, 0f);
        host.Step(3);
        host.FindObject("Player").Transform.Position = new Vector3(0f, 0f, -20f);
        host.Step(2);
    }

    [Fact]
    public void AFreshInstallShowsOnlyTheFirstMarkerWithItsTextAndHidesItsUnlockables()
    {
        using var host = Chain();
        Assert.True(Marker(host, 0)!.ActiveSelf);
        Assert.False(Marker(host, 1)!.ActiveSelf);
        Assert.False(Marker(host, 2)!.ActiveSelf);
        Assert.Equal("Step 0", Marker(host, 0)!.GetComponentInChildren<Text>()!.Value);
        Assert.False(host.FindObject("Sign").ActiveSelf);
    }

    [Fact]
    public void CompletingAMarkerRevealsItsUnlockablesWakesTheNextAndStaysDoneOnLaterStarts()
    {
        var save = new MemoryPrefsBackend();
        using (var host = Chain(save))
        {
            WalkInto(host, 0);
            Assert.Null(Marker(host, 0));
            Assert.True(host.FindObject("Sign").ActiveSelf);
            Assert.True(Marker(host, 1)!.ActiveSelf);
            // The defaults are the opposite of what is expected here, so a key that was never
            // written fails both checks.
            Assert.Equal(1, host.Prefs.GetInt("tutorialDoneT0", 0));
            Assert.Equal(0, host.Prefs.GetInt("tutorialDoneAtStepT0", 1));
        }
        using (var host = Chain(save))
        {
            Assert.Null(Marker(host, 0));
            Assert.True(host.FindObject("Sign").ActiveSelf);
            Assert.True(Marker(host, 1)!.ActiveSelf); // stored when woken, though it never panned
            Assert.False(Marker(host, 2)!.ActiveSelf);
        }
    }

    [Fact]
    public void TheSecondMarkerPansAfterItsRealTimeDelayOnceTheGameHasStarted()
    {
        using var host = Chain();
        var joystick = host.Find<JoystickControl>();
        var follower = host.Find<CameraFollower>();
        WalkInto(host, 0);
        host.Step(10);
        Assert.NotSame(Marker(host, 1)!.Transform, follower.target); // not before the game starts
        Assert.True(joystick.canMove);

        host.Find<GameControl>().isGameStarted = true;
        // With game time stopped, the delay can only run out if it counts real time.
        Time.TimeScale = 0f;
        host.Step();
        Assert.False(joystick.canMove); // held still through the delay, in real time
        // The delay is 0.5 seconds, or 30 frames at 60 a second. This reaches frame 28 (1 + 27),
        // still held; the five after it reach frame 33, when the pan must have begun.
        host.Step(27);
        Assert.False(joystick.canMove);
        host.Step(5);
        Assert.Same(Marker(host, 1)!.Transform, follower.target);
        Assert.True(joystick.canMove); // free again as soon as the pan begins
        Assert.Equal(1, host.Prefs.GetInt("tutorialDoneAtStepT1", 0));
    }

    // Whatever ends the delay early (the marker walked into, or switched off), the player walks again and stays free.
    [Theory]
    [InlineData("marker completed during the delay")]
    [InlineData("marker switched off during the delay")]
    public void MovementComesBackWhateverEndsTheTutorialHold(string ending)
    {
        using var host = Chain();
        var joystick = host.Find<JoystickControl>();
        WalkInto(host, 0);
        host.Find<GameControl>().isGameStarted = true;
        // One frame is enough for the hold to begin, which the next check confirms before the hold
        // is cut short.
        host.Step();
        Assert.False(joystick.canMove);
        switch (ending)
        {
            case "marker completed during the delay":
                // X 10 is where marker 1 stands, so the player completes it while still inside its
                // delay.
                host.FindObject("Player").Transform.Position = new Vector3(10f, 0f, 0f);
                host.Step(3);
                Assert.Null(Marker(host, 1));
                break;
            case "marker switched off during the delay":
                Marker(host, 1)!.SetActive(false);
                host.Step();
                break;
        }
        Assert.True(joystick.canMove);
        // 300 frames go far beyond the half-second delay, so a leftover timer that locked movement
        // again would be caught.
        host.Step(300);
        Assert.True(joystick.canMove);
    }

    [Fact]
    public void AMarkerWokenButClosedBeforeItsPanIsStillTheCurrentStepNextTime()
    {
        // What an earlier build stored when closed between the first marker and the second one's pan.
        using (var host = Chain(prefs: p =>
        {
            // Marker 0 is done but nothing is stored for marker 1, so only the link from marker 0
            // can tell that marker 1 is current.
            p.SetInt("tutorialDoneT0", 1);
            p.SetInt("tutorialDoneAtStepT0", 0);
        }))
        {
            Assert.True(Marker(host, 1)!.ActiveSelf);
            Assert.False(Marker(host, 2)!.ActiveSelf);
            // Merely starting must have stored the step, since marker 1 has not panned here.
            Assert.Equal(1, host.Prefs.GetInt("tutorialDoneAtStepT1", 0));
            WalkInto(host, 1);
            Assert.True(Marker(host, 2)!.ActiveSelf);
        }
    }

    [Fact]
    public void LevelsPastTheTutorialHideTheirTutorialObjectsAndSaySo()
    {
        // The log is shared between tests, and Assert.Single below would also count a line left by
        // an earlier one.
        DevLog.Clear();
        using var host = Chain(level: 3);
        Assert.False(host.FindObject("Tutorial").ActiveSelf);
        Assert.Single(DevLog.Snapshot(), l => l.Text.Contains("Game Event : Is Tutorial Level = False"));
    }

    [Fact]
    public void AOneShotHintHidesItsParentOnceTouchedAndOnEveryLaterStart()
    {
        var save = new MemoryPrefsBackend();
        // Both hosts build the same scene, so a hint that is hidden on the second start can only
        // come from the save.
        void Build()
        {
            var hint = new GameObject("Hint");
            var pad = hint.CreateChild("Pad");
            pad.Transform.Position = new Vector3(5f, 0f, 0f);
            pad.AddComponent<BoxCollider>().IsTrigger = true;
            pad.AddComponent<TutorialArcadeIdle>().index = "Hint";
            var player = CameraFixture.Player(new Vector3(-5f, 0f, 0f));
            player.AddComponent<SphereCollider>().Radius = 0.3f;
            player.AddComponent<Rigidbody>().IsKinematic = true;
        }
        using (var host = HeadlessHost.With(_ => Build(), save))
        {
            host.Step(2);
            Assert.True(host.FindObject("Hint").ActiveSelf);
            host.FindObject("Player").Transform.Position = new Vector3(5f, 0f, 0f);
            host.Step(3);
            Assert.False(host.FindObject("Hint").ActiveSelf);
        }
        using (var host = HeadlessHost.With(_ => Build(), save))
        {
            // The player is back at X -5, away from the pad, so no touch can be what hides the
            // hint this time.
            host.Step();
            Assert.False(host.FindObject("Hint").ActiveSelf);
        }
    }
}

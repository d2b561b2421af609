/*
 * Builds the small headless scene that the player tests run in and gives short ways to reach its
 * parts. Host creates the settings object, controllers, goods factory, player and stick, lets the
 * caller add to the scene, and steps one frame before handing the host back. The extension methods
 * look the live components up again on each call, by tag or by type, and hold no state of their
 * own. Drag only queues pointer motion, so a test must step the host afterwards to see its effect.
 */
using Varnel.Content;
using Varnel.Control;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Tests.Control;

/// <summary>
/// A floor with the controllers, a three-type goods factory, the shipped player character and its
/// stick, wired by the shipped control-scheme event. One physics step per frame.
/// </summary>
internal static class PlayerFixture
{
    public static HeadlessHost Host(Action<Scene>? extra = null, bool desktop = true, bool rigidbody = true, Vector3 start = default, IPrefsBackend? prefs = null, string? playerModifiers = null)
    {
        var host = HeadlessHost.With(scene =>
        {
            var settingsObject = new GameObject("Settings") { Tag = "Settings" };
            settingsObject.AddComponent<GameControl>();
            var settings = settingsObject.AddComponent<SettingsControl>();
            settings.desktop = desktop;
            settings.joystick = true;
            settingsObject.AddComponent<UIControl>();
            settingsObject.AddComponent<LevelControl>();
            var child = settingsObject.CreateChild("Controllers");
            child.AddComponent<StatsManager>();
            child.AddComponent<AudioControl>();
            var remote = child.AddComponent<RemoteControl>();
            // Null keeps the component's own modifiers, so a test overrides them only by passing a
            // string.
            if (playerModifiers != null) remote.playerModifiers = playerModifiers;
            settingsObject.AddComponent<ControlSchemes>();
            new GameObject("Singleton").AddComponent<GameSingleton>();
            Factory();
            var player = PlayerContent.Player(new GameObject("Player"), start);
            player.GetComponent<JoystickControl>()!.isRigidbodyEnabled = rigidbody;
            PlayerContent.JoystickWidget();
            // Runs last in the scene build, so the callback can find or change the objects made
            // above before the first frame.
            extra?.Invoke(scene);
        }, prefs);
        // Tests that want frames and physics steps to drift apart overwrite this after Host
        // returns, for example with 1/60.
        host.FrameTime = 0.02f;
        host.Step();
        return host;
    }

    public static GameObject Player(this HeadlessHost host) => GameObject.FindWithTag("Player")!;

    public static JoystickControl Control(this HeadlessHost host) => host.Player().GetComponent<JoystickControl>()!;

    public static PlayerLogic Logic(this HeadlessHost host) => host.Player().GetComponent<PlayerLogic>()!;

    public static CarryObjects Carry(this HeadlessHost host) => host.Player().GetComponent<CarryObjects>()!;

    public static GameControl Game(this HeadlessHost host) => host.Find<GameControl>();

    /// <summary>Presses the pointer in the middle of the screen and drags the stick by a fraction of its range.</summary>
    public static Joystick Drag(this HeadlessHost host, float x, float y)
    {
        var stick = host.Find<Joystick>();
        var centre = new Vector2(540f, 700f);
        // Only the first call presses, and it steps once so that the stick is down before it is
        // moved. Later calls in the same gesture just move the pointer.
        if (!stick.IsPressed)
        {
            host.PointerDown(centre);
            host.Step();
        }
        // Measured from where the stick's background stands after the press, so (1, 0) puts the
        // pointer one full radius to the right and (0, -0.5) half a radius below.
        host.PointerMove(stick.BackgroundPosition + new Vector2(x, y) * stick.RadiusPixels);
        return stick;
    }

    private static void Factory()
    {
        var factory = new GameObject("Items").AddComponent<ItemControl>();
        string[] names = { "Bread", "Apple", "Coffee", "Beans" };
        // The index ties the lists together: a template with itemType 2 is items[2], named Coffee,
        // and its rotation is itemRotations[2].
        for (int i = 0; i < names.Length; i++)
        {
            var template = GameObject.CreateTemplate(names[i]);
            var info = template.AddComponent<ItemInfo>();
            info.itemType = i;
            info.itemName = names[i];
            factory.items.Add(template);
            factory.itemRotations.Add(Vector3.Zero);
        }
        factory.cashPrefab = GameObject.CreateTemplate("Cash");
    }
}

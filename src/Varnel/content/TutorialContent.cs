using Varnel.Control;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// Each shop's first loop as a chain of floor markers: take goods, stock the free shelf (the camera
/// shows it), collect its cash, buy the checkout. Completing the chain puts up an "open" sign; a
/// one-shot hint points at the upgrade pad. Levels past the tutorial ones hide all of it.
/// </summary>
public static class TutorialContent
{
    private static readonly Color Ring = StationParts.Hex("#ffd23f");
    private static readonly Color Ink = StationParts.Hex("#2f3b4a");

    public static void Build(ShellObjects shell)
    {
        foreach (var level in shell.Levels)
        {
            if (level.levelPrefab != null) Shop(level.levelPrefab);
        }
    }

    /// <summary>The chain for one shop template; skips what the shop does not have.</summary>
    public static GameObject? Shop(GameObject level)
    {
        var source = level.GetComponentsInChildren<CollectibleZone>(true).FirstOrDefault(z => z.itemType == ItemModels.FruitCrate);
        var stations = level.GetComponentsInChildren<StationIdentity>(true);
        var shelf = stations.FirstOrDefault(s => s.stationType == "Shelf" && s.purchasePrice <= 0f);
        var checkout = stations.FirstOrDefault(s => s.stationType == "Checkout");
        var reserve = shelf?.GetComponent<ItemLogic>()?.collectiblePos;
        var cash = shelf?.GetComponent<MoneyLogic>()?.cashSpawnPos;
        var pad = checkout?.GetComponent<PurchaseLogic>()?.purchaseZone;
        if (source == null || shelf == null || reserve == null || cash == null || pad == null) return null;

        string id = shelf.stationName;
        var root = level.CreateChild("Tutorial");
        root.AddComponent<TutorialChecker>();
        var sign = OpenSign(root, source.Transform.Position + new Vector3(-2f, 0f, 3f));
        var steps = new (string text, Vector3 at, bool pan)[]
        {
            ("Pick up the fruit", source.Transform.Position, false),
            ("Stock the shelf", reserve.Position, true),
            ("Collect your cash", cash.Position, false),
            ("Open the checkout", pad.Transform.Position, false),
        };
        TutorialLogic? next = null;
        for (int i = steps.Length - 1; i >= 0; i--)
        {
            var marker = Marker(root, id + "-" + i, steps[i].text, steps[i].at);
            marker.firstTutorial = i == 0;
            marker.showCamera = steps[i].pan;
            marker.delayTime = 0.6f;
            marker.displayTime = 2.5f;
            marker.returnTime = 1.5f;
            marker.nextTutorial = next?.GameObject;
            if (i == steps.Length - 1) marker.unlockables.Add(sign);
            next = marker;
        }
        var upgrade = Tagged(level.Transform, "Upgrade");
        if (upgrade != null) UpgradeHint(root, id + "-UpgradeHint", upgrade.Position, upgrade.Parent?.Find("Label")?.GameObject);
        return root;
    }

    private static Transform? Tagged(Transform t, string tag)
    {
        if (t.GameObject.CompareTag(tag)) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Tagged(t.GetChild(i), tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A glowing ring with an arrow and the instruction over it; walking in completes it.</summary>
    public static TutorialLogic Marker(GameObject parent, string id, string text, Vector3 at)
    {
        var go = parent.CreateChild("Marker " + id);
        go.Transform.Position = at;
        StationParts.Flat(go, "Ring", Shape.Cylinder, Ring, new Vector3(0f, 0.05f, 0f), new Vector3(1.9f, 0.04f, 1.9f));
        StationParts.Part(go, "Arrow", Shape.Cone, Ring, new Vector3(0f, 2.1f, 0f), new Vector3(0.5f, 0.6f, 0.5f), new Vector3(180f, 0f, 0f));
        go.AddComponent<Bob>();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.Size = new Vector3(1.6f, 1f, 1.6f);
        Label(go, text, 2.9f);
        var marker = go.AddComponent<TutorialLogic>();
        marker.tutorialID = id;
        marker.tutorialText = text;
        return marker;
    }

    /// <summary>The one-shot hint over the upgrade pad; it stands in for the pad's own label while it shows.</summary>
    private static void UpgradeHint(GameObject parent, string id, Vector3 at, GameObject? padLabel)
    {
        var hint = parent.CreateChild("Upgrade Hint");
        hint.Transform.Position = at;
        hint.AddComponent<Replaces>().other = padLabel;
        // The pad sits near the side of the shop: keep the wide pill inside the screen.
        Label(hint, "Step here to upgrade", 2.2f).GameObject.GetComponentInParent<Canvas>()!.GameObject.AddComponent<WorldLabelOnScreen>();
        var pad = hint.CreateChild("Touch");
        pad.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1f, 1.6f);
        pad.AddComponent<TutorialArcadeIdle>().index = id;
    }

    private static GameObject OpenSign(GameObject parent, Vector3 at)
    {
        var sign = parent.CreateChild("Open Sign");
        sign.Transform.Position = at;
        StationParts.Part(sign, "Post", Shape.Cylinder, Ink, new Vector3(0f, 0.8f, 0f), new Vector3(0.12f, 1.6f, 0.12f));
        var board = sign.CreateChild("Board");
        board.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        StationParts.Part(board, "Panel", Shape.Box, Ring, Vector3.Zero, new Vector3(1.6f, 0.7f, 0.08f));
        board.AddComponent<BillboardObject>().isLookingAtCamera = true;
        Label(sign, "Now open!", 1.9f);
        return sign;
    }

    private static Text Label(GameObject parent, string text, float height)
    {
        var go = parent.CreateChild("Label");
        go.Layer = 5;
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        go.Transform.LocalScale = new Vector3(0.01f);
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        go.AddComponent<WorldLabelFade>();
        UIElement.RectOf(go).SizeDelta = new Vector2(360f, 90f);
        var pill = go.AddImage("Pill", Ink.WithAlpha(0.9f), 45f);
        var label = pill.GameObject.AddText("Text", text, 44f, Color.White);
        label.Bold = true;
        return label;
    }

    /// <summary>Hides another object while this one shows, and brings it back after.</summary>
    public sealed class Replaces : Component
    {
        public GameObject? other;

        protected override void OnEnable()
        {
            if (other != null) other.SetActive(false);
        }

        protected override void OnDisable()
        {
            if (other != null) other.SetActive(true);
        }
    }

    /// <summary>Bobs a marker's arrow so the eye finds it.</summary>
    public sealed class Bob : Component
    {
        private Transform? arrow;

        protected override void Start() => arrow = Transform.Find("Arrow");

        protected override void Update()
        {
            if (arrow != null) arrow.LocalPosition = new Vector3(0f, 2.1f + 0.2f * MathF.Sin(Time.TimeSinceStart * 4f), 0f);
        }
    }
}

using Varnel.Content;
using Varnel.Modes.Pickups;
using Varnel.Presentation;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Modes.Runner;

/// <summary>
/// The pickup-area templates of the track, easiest first: each is one area deep, with its floor and
/// curbs, and a three-by-three grid of cells (rows across the track, one cell per lane) tagged
/// "Benefit", "Detriment" or left empty. Every row keeps at least one lane clear of detriments, and
/// the first and last rows keep the middle one clear: areas follow each other in any order, and
/// from any lane the middle is one lane change away.
/// </summary>
public static class RunnerAreas
{
    public static readonly float[] Lanes = [-2.6f, 0f, 2.6f];
    public static readonly float[] Rows = [-5f, 0f, 5f];
    public const float HalfWidth = 4.2f;

    private static readonly Color FloorA = StationParts.Hex("#e8ecf3");
    private static readonly Color FloorB = StationParts.Hex("#dde3ec");
    private static readonly Color CurbRed = StationParts.Hex("#ff6b57");
    private static readonly Color CurbWhite = StationParts.Hex("#ffffff");
    private static readonly Color Belt = StationParts.Hex("#3b4252");
    private static readonly Color Trunk = StationParts.Hex("#8a5a3b");
    private static readonly Color Leaves = StationParts.Hex("#4caf50");
    private static readonly Color LeavesDark = StationParts.Hex("#2e8b57");
    private static readonly Color CannonBody = StationParts.Hex("#39424f");

    /// <summary>
    /// The templates, each row of letters one row of cells: B benefit, D detriment (filled by the
    /// layout with the area's kinds), c a coin of the template's own, '.' empty.
    /// </summary>
    public static GameObject[] Build(RunnerKinds kinds)
    {
        return
        [
            Area(0, "Coin Line", [".c.", ".c.", ".c."], kinds),
            Area(1, "Coin Lanes", ["c.c", "c.c", "c.c"], kinds),
            Conveyor(Area(2, "Coin Conveyor", ["...", "...", ".B."], kinds), kinds),
            Area(3, "Choice", [".c.", "B.D", ".c."], kinds),
            Area(4, "Split", ["c.c", "BDB", "..."], kinds),
            Area(5, "Crossing", ["D.c", "...", "c.D"], kinds),
            Cannon(Area(6, "Coin Cannon", ["...", ".D.", "..."], kinds), kinds),
            Area(7, "Wall Gap", ["...", "DDB", "..c"], kinds),
            Area(8, "Zigzag", ["D.c", "cD.", ".cD"], kinds),
            Area(9, "Gauntlet", ["D.D", "BDB", "D.D"], kinds),
            Area(10, "Slalom", ["c.D", ".D.", "D.c"], kinds),
            Area(11, "Coin Shower", ["ccc", "B.B", "ccc"], kinds),
        ];
    }

    public static GameObject Area(int index, string name, string[] rows, RunnerKinds? kinds = null)
    {
        var area = GameObject.CreateTemplate("Area " + index + " " + name);
        var organizer = area.AddComponent<LayoutOrganizer>();
        organizer.rowSize = rows.Length;
        organizer.columnSize = Lanes.Length;
        organizer.spaceBetweenColumns = Lanes[1] - Lanes[0];
        organizer.spaceBetweenRows = Rows[1] - Rows[0];
        // The organizer reads the first children as its rows, so they come before anything else.
        for (int r = 0; r < rows.Length; r++)
        {
            var row = area.CreateChild("Row" + r);
            row.Transform.LocalPosition = new Vector3(0f, 0f, Rows[r]);
            for (int c = 0; c < Lanes.Length; c++)
            {
                char mark = c < rows[r].Length ? rows[r][c] : '.';
                var cell = row.CreateChild("Cell" + c);
                cell.Transform.LocalPosition = new Vector3(Lanes[c], 0f, 0f);
                if (mark == 'B') cell.Tag = SpawnCollectibles.BenefitTag;
                else if (mark == 'D') cell.Tag = SpawnCollectibles.DetrimentTag;
                else if (mark == 'c' && kinds != null) Coin(cell, kinds);
            }
        }
        Floor(area, index);
        return area;
    }

    // The coins of a template's own sit in untagged cells, which the layout leaves as they are.
    private static void Coin(GameObject cell, RunnerKinds kinds)
    {
        var coin = RunnerKinds.CoinTemplate(kinds.Coin.GetComponent<CollectibleControl>()?.collectibleParticle);
        coin.Transform.SetParent(cell.Transform, false);
        coin.Transform.LocalPosition = Vector3.Zero;
    }

    private static void Floor(GameObject area, int index)
    {
        float depth = RunnerLevel.AreaDepth;
        StationParts.Flat(area, "Floor", Shape.Box, index % 2 == 0 ? FloorA : FloorB, new Vector3(0f, -0.05f, 0f), new Vector3(HalfWidth * 2f, 0.1f, depth));
        // Curbs in alternating blocks, like a race track's.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 4; i++)
            {
                StationParts.Part(area, "Curb" + (side < 0 ? "L" : "R") + i, Shape.Box, i % 2 == 0 ? CurbRed : CurbWhite,
                    new Vector3(side * (HalfWidth + 0.25f), 0.15f, -depth * 0.5f + depth * (i + 0.5f) / 4f), new Vector3(0.5f, 0.3f, depth / 4f));
            }
        }
        // A tree on alternate sides, so the sides scroll by.
        float treeSide = index % 2 == 0 ? -1f : 1f;
        var tree = area.CreateChild("Tree");
        tree.Transform.LocalPosition = new Vector3(treeSide * (HalfWidth + 3f + index % 3), 0f, index % 4 * 2f - 3f);
        StationParts.Part(tree, "Trunk", Shape.Cylinder, Trunk, new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 1.4f, 0.35f));
        StationParts.Part(tree, "Crown", Shape.Cone, index % 3 == 0 ? LeavesDark : Leaves, new Vector3(0f, 2.3f, 0f), new Vector3(1.8f, 2.4f, 1.8f));
    }

    /// <summary>A belt across the track carrying three coins from left to right, round and round.</summary>
    private static GameObject Conveyor(GameObject area, RunnerKinds kinds)
    {
        var belt = area.CreateChild("Conveyor");
        belt.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        StationParts.Flat(belt, "Belt", Shape.Box, Belt, new Vector3(0f, 0.03f, 0f), new Vector3(HalfWidth * 2f, 0.06f, 1.4f));
        for (int i = 0; i < 6; i++)
        {
            StationParts.Flat(belt, "Arrow" + i, Shape.Box, UiKit.Gold, new Vector3(-3.5f + i * 1.4f, 0.07f, 0f), new Vector3(0.5f, 0.02f, 0.18f), new Vector3(0f, 45f, 0f));
        }
        var goal = belt.CreateChild("Goal");
        goal.Transform.LocalPosition = new Vector3(HalfWidth - 0.4f, 0f, 0f);
        var start = belt.CreateChild("Start");
        start.Transform.LocalPosition = new Vector3(-HalfWidth + 0.4f, 0f, 0f);
        var conveyor = belt.AddComponent<LerpBtwnPoints>();
        conveyor.points = [goal.Transform, start.Transform];
        conveyor.movementSpeed = 3f;
        for (int i = 0; i < 3; i++)
        {
            var coin = RunnerKinds.CoinTemplate(kinds.Coin.GetComponent<CollectibleControl>()?.collectibleParticle);
            coin.Transform.SetParent(belt.Transform, false);
            coin.Transform.LocalPosition = new Vector3(-HalfWidth + 0.4f + i * 2.6f, 0f, 0f);
            conveyor.items.Add(coin.Transform);
        }
        return area;
    }

    /// <summary>A cannon on the left verge that lobs coins onto the lanes ahead, its next arc drawn as a dotted line.</summary>
    private static GameObject Cannon(GameObject area, RunnerKinds kinds)
    {
        var cannon = area.CreateChild("Cannon");
        cannon.Transform.LocalPosition = new Vector3(-HalfWidth - 1.6f, 0f, 2f);
        StationParts.Part(cannon, "Base", Shape.Box, CannonBody, new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.6f, 1.2f));
        StationParts.Part(cannon, "Barrel", Shape.Cylinder, CannonBody, new Vector3(0.35f, 1.0f, 0f), new Vector3(0.5f, 1.3f, 0.5f), new Vector3(0f, 0f, -55f));
        StationParts.Part(cannon, "Band", Shape.Cylinder, UiKit.Gold, new Vector3(0.62f, 1.2f, 0f), new Vector3(0.56f, 0.14f, 0.56f), new Vector3(0f, 0f, -55f));
        var muzzle = cannon.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0.8f, 1.5f, 0f);

        var arcLine = cannon.CreateChild("Arc");
        var line = arcLine.AddComponent<LineRenderer>();
        line.StartWidth = 0.14f;
        line.EndWidth = 0.06f;
        line.StartColor = UiKit.Gold;
        line.EndColor = new Color(1f, 0.74f, 0.16f, 0.25f);
        var trajectory = arcLine.AddComponent<ArcThrowTrajectory>();
        trajectory.trajectoryRenderer = line;
        trajectory.trajectoryPOICount = 20;

        var control = cannon.AddComponent<CoinCannon>();
        control.muzzle = muzzle.Transform;
        control.trajectory = trajectory;
        control.projectile = Shot(kinds);
        // Down the lanes ahead of the cannon, across the track.
        control.landings = [new Vector3(HalfWidth + 1.6f, 0.5f, 6f), new Vector3(HalfWidth + 1.6f + 2.6f, 0.5f, 10f), new Vector3(HalfWidth + 1.6f - 2.6f, 0.5f, 14f), new Vector3(HalfWidth + 1.6f, 0.5f, 18f)];
        return area;
    }

    /// <summary>A coin on a body: it flies, bounces on the ground and can be run through.</summary>
    private static GameObject Shot(RunnerKinds kinds)
    {
        var shot = GameObject.CreateTemplate("Cannon Coin");
        shot.Layer = RunnerLayers.Debris;
        var face = shot.CreateChild("Face");
        StationParts.Part(face, "Rim", Shape.Cylinder, StationParts.Hex("#e58e0b"), Vector3.Zero, new Vector3(0.6f, 0.12f, 0.6f), new Vector3(90f, 0f, 0f));
        StationParts.Part(face, "Disc", Shape.Cylinder, StationParts.Hex("#ffc531"), Vector3.Zero, new Vector3(0.48f, 0.16f, 0.48f), new Vector3(90f, 0f, 0f));
        face.AddComponent<Spinner>().degreesPerSecond = 360f;
        var body = shot.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        body.Bounciness = 0.2f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        shot.AddComponent<SphereCollider>().Radius = 0.3f;
        var pickup = shot.CreateChild("Pickup");
        pickup.Tag = RunnerCollisions.CollectibleTag;
        var trigger = pickup.AddComponent<SphereCollider>();
        trigger.Radius = 0.8f;
        trigger.IsTrigger = true;
        var control = shot.AddComponent<CollectibleControl>();
        control.collectibleType = CollectibleControl.Coin;
        control.collectibleValue = 2f;
        control.collectibleParticle = kinds.Coin.GetComponent<CollectibleControl>()?.collectibleParticle;
        shot.AddComponent<ArcThrow>();
        var destroy = shot.AddComponent<AutoDestroyObj>();
        destroy.isExploded = false;
        destroy.destroyTime = 5f;
        return shot;
    }
}

using Varnel.Shell;
using System.Globalization;
using Varnel.Presentation;

namespace Varnel.Modes.Pickups;

/// <summary>
/// Lays out a straight track of pickup areas along the depth axis, in list order or drawn with
/// weights that shift toward the later templates along the track, then fills each area's cells
/// tagged "Benefit" and "Detriment" with one beneficial and one detrimental kind per area.
/// </summary>
public sealed class SpawnCollectibles : Component
{
    public const string BenefitTag = Tags.Benefit;
    public const string DetrimentTag = Tags.Detriment;

    /// <summary>The weights pick template indices 0 to 9; one more is required on top.</summary>
    public const int MinimumWeightedTemplates = 11;

    public GameObject[]? benefits;
    public GameObject[]? detriments;
    public GameObject[]? pickupAreas;
    public List<GameObject> spawnedPickupAreas = new();
    public float startPos;
    public float endPos;
    public int spawnInterval;
    public int distanceFromPlayer;
    public float pickupAreasSpawnCount;
    public float distanceToStart;
    public float zLength;
    public int distanceFromStart;

    /// <summary>Seeds the layout's draws, so a track can be laid out again the same; 0 draws from the shared random numbers.</summary>
    public int seed;

    private System.Random? draws;

    private int Draw(int min, int max)
    {
        if (max <= min) return min;
        return draws != null ? draws.Next(min, max) : Rng.Range(min, max);
    }

    public void SetVariables()
    {
        distanceToStart = zLength = endPos - startPos;
        distanceFromStart = distanceFromPlayer + (int)startPos;
        pickupAreasSpawnCount = (endPos - startPos) / spawnInterval;
        if (pickupAreas == null) DevLog.Info("Please add some objects to Pickup Areas array");
        draws = seed != 0 ? new System.Random(seed) : null;
    }

    public void ClearSpawned()
    {
        foreach (var area in spawnedPickupAreas)
        {
            if (area != null) Runtime.Current.DestroyNow(area);
        }
        spawnedPickupAreas.Clear();
    }

    // An interval under 1 never moves the depth on: the layout would run for ever.
    private bool RefuseInterval()
    {
        if (spawnInterval >= 1) return false;
        DevLog.Error("Spawn interval must be at least 1, not " + spawnInterval.ToString(CultureInfo.InvariantCulture) + ": no pickup areas created");
        return true;
    }

    public void SpawnLinear()
    {
        if (RefuseInterval()) return;
        SetVariables();
        ClearSpawned();
        if (pickupAreas == null) return;
        for (int i = 0; i < pickupAreasSpawnCount; i++)
        {
            if (i >= pickupAreas.Length)
            {
                // The ordered layout needs a template per area; stop at the last one instead of failing.
                DevLog.Warning("Pickup Areas array holds " + pickupAreas.Length.ToString(CultureInfo.InvariantCulture) + " templates, the track wants more: ordered layout stopped");
                return;
            }
            Place(pickupAreas[i]);
            if (zLength < distanceFromStart) return;
            if (distanceToStart < 0f) distanceToStart = zLength;
        }
        DevLog.Info("Pickup Areas Created : Ordered");
    }

    public void SpawnWeighted()
    {
        if (RefuseInterval()) return;
        SetVariables();
        ClearSpawned();
        int count = pickupAreas?.Length ?? 0;
        if (count < MinimumWeightedTemplates)
        {
            DevLog.Info("Please add " + (MinimumWeightedTemplates - count).ToString(CultureInfo.InvariantCulture) + " more objects to Pickup Areas array");
            return;
        }
        if (pickupAreasSpawnCount > 0f)
        {
            while (spawnedPickupAreas.Count < pickupAreasSpawnCount)
            {
                int index = SpawnWeights(distanceToStart, zLength);
                Place(pickupAreas![index]);
                if (zLength < distanceFromStart) return;
                if (distanceToStart < 0f) distanceToStart = zLength;
            }
        }
        DevLog.Info("Pickup Areas Created : Randomized");
    }

    private void Place(GameObject template)
    {
        var area = EngineObject.Instantiate(template, new Vector3(0f, 0f, distanceFromStart), Quaternion.Identity);
        area.Transform.SetParent(Transform, true);
        spawnedPickupAreas.Add(area);
        distanceFromStart += spawnInterval;
        distanceToStart -= spawnInterval;
    }

    /// <summary>
    /// The template index for running position <paramref name="spawnPosition"/> (which falls from the
    /// track length <paramref name="zLength"/> by one interval per area): early areas draw from the
    /// first templates, later ones from the last.
    /// </summary>
    public int SpawnWeights(float spawnPosition, float zLength)
    {
        float p = spawnPosition, l = zLength;
        int k = (int)(100f - p / 10f);
        int r = k <= 0 ? 0 : Draw(0, k);
        if (r >= 50)
        {
            if (p > 0.6f * l && p <= 0.7f * l) return Draw(2, 7);
            if (p > 0.7f * l && p <= 0.8f * l) return Draw(1, 6);
            if (p > 0.8f * l && p <= l) return Draw(0, 5);
            if (p > startPos) return Draw(0, 10);
            return Draw(0, 6);
        }
        if (p > 0.1f * l && p <= 0.2f * l) return Draw(7, 10);
        if (p > 0.2f * l && p <= 0.3f * l) return Draw(6, 10);
        if (p > 0.3f * l && p <= 0.4f * l) return Draw(5, 10);
        if (p > 0.4f * l && p <= 0.5f * l) return Draw(4, 10);
        if (p > 0.5f * l && p <= 0.6f * l) return Draw(3, 8);
        return Draw(0, 6);
    }

    public void InstantiatePickups()
    {
        if (benefits == null || detriments == null || benefits.Length == 0 || detriments.Length == 0)
        {
            DevLog.Info("Please add some objects to Pickup Types array");
            return;
        }
        foreach (var area in spawnedPickupAreas)
        {
            int a = Draw(0, benefits.Length);
            int b = Draw(0, detriments.Length);
            var organizer = area.GetComponent<LayoutOrganizer>();
            if (organizer == null)
            {
                DevLog.Info("Couldn't find LayoutOrganizer in pickup areas. Aborting!");
                return;
            }
            organizer.Populate3DArray();
            var grid = organizer.pickups3D!;
            for (int row = 0; row < grid.GetLength(0); row++)
            {
                for (int col = 0; col < grid.GetLength(1); col++)
                {
                    var cell = grid[row, col];
                    if (cell == null) continue;
                    if (cell.GameObject.CompareTag(BenefitTag)) SpawnObject(benefits[a], cell, "Beneficial Object Created");
                    else if (cell.GameObject.CompareTag(DetrimentTag)) SpawnObject(detriments[b], cell, "Detrimental Object Created");
                }
            }
        }
    }

    public GameObject SpawnObject(GameObject x, Transform y, string z)
    {
        var made = EngineObject.Instantiate(x, y.Position, x.Transform.Rotation);
        made.Name = x.Name + "_Pickup";
        made.Transform.SetParent(y, true);
        DevLog.Detail(z);
        return made;
    }
}

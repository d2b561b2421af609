using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>Reads the scene into a <see cref="WorldFrame"/>: camera, light, render settings and everything with a renderer.</summary>
public sealed class SceneGatherer
{
    private readonly Action<GameObject> visit;
    private WorldFrame? into;

    public SceneGatherer()
    {
        visit = Visit;
    }

    public void Gather(Runtime rt, WorldFrame frame, int width, int height)
    {
        into = frame;
        frame.Camera.Position = new Vector3(0f, 9f, -9f);
        frame.Camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        rt.ActiveScene.Walk(visit, includeInactive: false);
        into = null;
    }

    private void Visit(GameObject go)
    {
        var f = into!;
        var t = go.Transform;
        bool floor = t.LossyScale.Y < 0.5f;
        f.Items.Add(new DrawItem
        {
            Shape = PrimitiveShape.Cube,
            World = t.LocalToWorldMatrix,
            Color = floor ? new RlColor(120, 205, 95, 255) : new RlColor(240, 150, 60, 255),
            CastShadow = !floor,
        });
        if (!floor)
        {
            var p = t.Position;
            f.Shadows.Add(new ShadowBlob { Centre = new Vector3(p.X, 0.12f, p.Z), RadiusX = 0.9f, RadiusZ = 0.9f, Strength = 0.45f });
        }
    }
}

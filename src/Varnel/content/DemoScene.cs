namespace Varnel.Content;

/// <summary>A floor and a few boxes: enough to see the loop run until the shop scene replaces it.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
        for (int i = 0; i < 4; i++)
        {
            var box = new GameObject("Box " + i);
            box.Transform.Position = new Vector3(-3f + 2f * i, 0.5f, 0f);
            box.AddComponent<Spinner>().Speed = 30f + 20f * i;
        }
    }

    private sealed class Spinner : Component
    {
        public float Speed;

        protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
    }
}

using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>One frame on screen: the world (through colour grading when the quality allows), then the interface on top, crisp.</summary>
public sealed class FrameRenderer : IDisposable
{
    public void Draw(Runtime rt)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(120, 200, 110, 255));
    }

    public void Dispose()
    {
    }
}

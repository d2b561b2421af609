namespace Varnel.Platform.Rendering;

/// <summary>
/// The renderer of a character's body. Characters here are composed of parts moved by their own
/// transforms, so it draws like a mesh renderer; it exists so code can find "the body" by type.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}

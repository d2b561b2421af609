using Varnel.Presentation;

namespace Varnel.Shell;

/// <summary>
/// One game mode the shell can load: its name on the Modes panel, the scene that builds it and the
/// HUD panel it shows. Every mode but the shop keeps its progress under its own save keys.
/// </summary>
public sealed class GameMode
{
    /// <summary>The scene's name: what "--scene" takes and what prefixes the mode's save keys.</summary>
    public required string Id { get; init; }

    /// <summary>The name on the Modes panel.</summary>
    public required string Title { get; init; }

    /// <summary>One line under the name on the Modes panel.</summary>
    public string Blurb { get; init; } = "";

    public required int BuildIndex { get; init; }

    public required Action<Scene> Build { get; init; }

    /// <summary>The HUD panel this mode shows under the top bar; the shell hides every other mode's panel.</summary>
    public Func<UIControl, GameObject?>? HudPanel { get; init; }

    /// <summary>The face colour of the mode's button.</summary>
    public Color Colour { get; init; } = UiKit.Blue;

    public bool IsShop => BuildIndex == GameModes.ShopIndex;

    /// <summary>
    /// The save key of <paramref name="key"/> for this mode. The shop keeps the bare keys, so a save
    /// written before there were modes loads unchanged; other modes prefix theirs with their id.
    /// </summary>
    public string SaveKey(string key) => IsShop ? key : Id + "_" + key;
}

namespace Varnel.Platform.Save;

/// <summary>
/// A component that keeps state in the store. At a checkpoint the runtime asks every started,
/// enabled one to write all of it as it is at the end of the frame, so the snapshot handed to the
/// disk is one moment of the game: the money together with what it bought.
/// </summary>
public interface ISavesState
{
    void SaveState();
}

namespace Varnel.Shell;

/// <summary>Loads the scene after the active one in build order; triggered from level content.</summary>
public sealed class LoadNextScene : Component
{
    public void LoadScene() => SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().BuildIndex + 1);
}

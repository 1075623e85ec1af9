using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The thin scene-loading wrapper every scene change goes through. Names are passed on as they are.</summary>
public sealed class LevelLoader : Behaviour
{
    /// <summary>Replaces all loaded scenes by <paramref name="name"/>.</summary>
    public void LoadScene(string name) => Scenes.LoadScene(name, LoadSceneMode.Single);
}

using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The thin scene-loading wrapper every scene change goes through. Names are passed on as they are.</summary>
public sealed class LevelLoader : Behaviour
{
    /// <summary>Replaces all loaded scenes by <paramref name="name"/>.</summary>
    public void LoadScene(string name) => Scenes.LoadScene(name, LoadSceneMode.Single);

    /// <summary>Replaces all loaded scenes by <paramref name="name"/> once it is ready (the next frame).</summary>
    public void LoadSceneAsync(string name) => Scenes.LoadScene(name, LoadSceneMode.Single);

    /// <summary>Loads <paramref name="name"/> on top of the loaded scenes; it is there by the next frame.</summary>
    public void LoadAdditiveSceneAsyc(string name) => Scenes.LoadScene(name, LoadSceneMode.Additive);

    /// <summary>Makes the loaded scene <paramref name="name"/> the one new objects go into.</summary>
    public void SetActiveScene(string name)
    {
        var scene = Scenes.GetScene(name);
        if (scene != null) Scenes.SetActiveScene(scene);
    }

    /// <summary>Unloads the scene <paramref name="name"/> at the end of the frame.</summary>
    public void UnloadScene(string name) => Scenes.UnloadSceneAsync(name);

    /// <summary>Unloads the active scene at the end of the frame.</summary>
    public void UnloadScene()
    {
        var active = Scenes.ActiveScene;
        if (active != null) Scenes.UnloadSceneAsync(active);
    }
}

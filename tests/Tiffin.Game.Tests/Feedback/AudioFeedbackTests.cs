/*
 * Tests two sound components: `ButtonSounds`, which adds a click to the buttons it finds at its
 * start, and `Ambient`, whose object outlives scene loads. The first test looks at the listeners
 * on buttons made before and after the first frame. The second loads scenes back and forth in a
 * bare `Runtime` and counts what is left.
 */
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Feedback;

public class AudioFeedbackTests
{
    /// <summary>
    /// The samples are all zero, so the clip is silent; the tests look only at which clip is set
    /// and whether it plays.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[44100]);

    [Fact]
    public void Every_button_existing_before_the_first_frame_clicks_with_a_sound()
    {
        AudioSource click = null!;
        Button visible = null!, hidden = null!;
        var f = new Fixture(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            visible = canvas.CreateChild("Done").AddComponent<Button>();
            var panel = canvas.CreateChild("Panel");
            hidden = panel.CreateChild("Next").AddComponent<Button>();
            // The panel is inactive, so the search for buttons has to include inactive objects for
            // "Next" to get its click.
            panel.SetActive(false);
            click = s.CreateObject("Clicks").AddComponent<AudioSource>();
            click.Clip = Clip("click");
            s.CreateObject("ButtonSounds").AddComponent<ButtonSounds>()._audioSource = click;
        });
        f.Frame();
        // This button appears after the search has run, so it must stay without a listener.
        var later = f.Scene.CreateObject("Later").AddComponent<Button>();
        f.Frame();

        // An exact list of one label also shows that the second frame did not add the sound again.
        Assert.Equal(new[] { "click sound" }, visible.OnClick.Labels);
        Assert.Equal(new[] { "click sound" }, hidden.OnClick.Labels);
        Assert.Equal(0, later.OnClick.Count);

        visible.OnClick.Invoke();
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void The_ambient_track_survives_loads_and_does_not_pile_up_when_its_scene_comes_back()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var track = Clip("ambient");
        runtime.Scenes.Register("level", s =>
        {
            var go = s.CreateObject("Ambient");
            var source = go.AddComponent<AudioSource>();
            source.Clip = track;
            source.Loop = true;
            source.PlayOnAwake = true;
            go.AddComponent<Ambient>()._source = source;
        });
        runtime.Scenes.Register("other", _ => { });

        runtime.Scenes.LoadSceneNow("level");
        var first = runtime.FindObjectOfType<Ambient>()!;
        runtime.Scenes.LoadSceneNow("other");
        // The level is loaded once after another scene and once over itself, so two further copies
        // of the ambient object are built while the first is alive.
        runtime.Scenes.LoadSceneNow("level");
        runtime.Scenes.LoadSceneNow("level");
        runtime.Run(2);

        var alive = runtime.FindObjectsOfType<Ambient>(includeInactive: true);
        // The survivor has to be the first object, since replacing it would restart the music.
        Assert.Equal(new[] { first }, alive);
        Assert.Equal(SceneManager.KeepAliveSceneName, first.GameObject.Scene!.Name);
        // The surplus copies must take their audio sources with them, or a second track could
        // play.
        Assert.Single(runtime.FindObjectsOfType<AudioSource>(includeInactive: true));
        Assert.True(first._isPlaing);
    }
}

/*
 * Checks the clips made by SoundLibrary for length, range and loudness, and then that the bundle
 * hands out the same clip objects under its own names.
 */
using Tiffin.Content.Audio;

namespace Tiffin.Content.Tests.Audio;

public sealed class SoundLibraryTests
{
    [Fact]
    public void Every_sound_is_audible_and_never_clips()
    {
        var sounds = SoundLibrary.Create();
        foreach (var clip in new[] { sounds.Pop, sounds.Place, sounds.Refuse, sounds.Click, sounds.Whoosh, sounds.Fanfare, sounds.Ambient, sounds.Lid, sounds.Go }.Concat(sounds.Stars))
        {
            Assert.True(clip.Length > 0.02f, clip.Name);
            Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"{clip.Name} clips"));
            // The peak is taken over absolute values, so a clip that swings mostly below zero
            // still counts as audible.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{clip.Name} is silent");
        }
        // The feedback reads its clips from the bundle in this order.
        var bundle = sounds.Bundle();
        Assert.Same(sounds.Pop, bundle.CorrentItem);
        Assert.Same(sounds.Refuse, bundle.WrongItem);
        Assert.Same(sounds.Ambient, bundle.Ambient);
    }
}

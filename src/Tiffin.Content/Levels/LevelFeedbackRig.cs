using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// How a level answers the player: stars where a correct item lands and confetti for the
/// finished lunch, sounds, vibration and a camera shake on the compartments' events, button
/// clicks and the ambient track. Build it after the set of compartments: the sounds and the
/// vibration subscribe to it when they are created.
/// </summary>
public static class LevelFeedbackRig
{
    public static LevelFeedback Build(Scene scene, SoundLibrary sounds, LunchSectors sectors, LevelEnder ender, Camera camera)
    {
        var particles = scene.CreateObject("MainParticles").AddComponent<MainParticles>();
        particles._sectors = sectors;
        particles._levelEnder = ender;
        particles._stars = Stars(scene);
        particles._confetti = Prefab.Confetti(scene, null, new Vector3(0, 2.2f, BoxRig.BoxZ), burst: 140, speedMax: 5.5f, lifetimeMin: 1.6f, lifetimeMax: 2.6f, spreadDegrees: 55f);

        var soundsObject = scene.CreateObject("Sounds");
        var soundSource = soundsObject.AddComponent<AudioSource>();
        soundSource.Volume = 0.8f;
        var soundComponent = soundsObject.AddComponent<Sounds>();
        soundComponent._sounds = sounds.Bundle();
        soundComponent._main = soundSource;
        soundComponent._sectors = sectors;
        scene.CreateObject("Vibrations").AddComponent<Vibrations>()._sectors = sectors;
        var shake = scene.CreateObject("CameraShake").AddComponent<CameraShake>();
        shake._sectors = sectors;
        shake._camera = camera.Transform;

        var clickObject = scene.CreateObject("ButtonSounds");
        var clickSource = clickObject.AddComponent<AudioSource>();
        clickSource.Clip = sounds.Click;
        clickSource.Volume = 0.7f;
        clickObject.AddComponent<ButtonSounds>()._audioSource = clickSource;

        var ambientObject = scene.CreateObject("Ambient");
        var ambient = ambientObject.AddComponent<Ambient>();
        var ambientSource = ambientObject.AddComponent<AudioSource>();
        ambientSource.Clip = sounds.Ambient;
        ambientSource.Loop = true;
        ambientSource.Volume = 0.3f;
        ambientSource.PlayOnAwake = true;
        ambientSource.IsMusic = true;
        ambient._source = ambientSource;
        return new LevelFeedback(soundComponent, particles, ambientSource);
    }

    private static ParticleEffect Stars(Scene scene)
    {
        var go = Prefab.Empty(scene, "Stars", null, new Vector3(0, 0.6f, BoxRig.BoxZ));
        var p = go.AddComponent<ParticleEffect>();
        p.Shape = ParticleShape.Star;
        p.StartColor = Color.FromHex("#FFD54A");
        p.Burst = 14;
        p.SpeedMin = 1.2f; p.SpeedMax = 2.6f;
        p.SizeMin = 0.08f; p.SizeMax = 0.16f;
        p.LifetimeMin = 0.4f; p.LifetimeMax = 0.8f;
        p.GravityScale = 0.4f;
        p.SpreadDegrees = 70f;
        return p;
    }
}

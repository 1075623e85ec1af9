/*
 * Plays effects in answer to events from the compartments and the LevelEnder. Start subscribes to
 * the sectors that LunchSectors gathers in its Awake, so that list has to be filled first.
 */
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Stars over a compartment that takes a correct item, confetti when the level ends.</summary>
public class MainParticles : Behaviour
{
    internal LunchSectors? _sectors;
    internal LevelEnder? _levelEnder;
    internal ParticleEffect? _stars;
    internal ParticleEffect? _confetti;

    protected override void Start()
    {
        if (_sectors != null)
        {
            foreach (var sector in _sectors.Sectors)
            {
                var s = sector;
                s.OnCorrectItemAdded += _ => PlayStars(s);
            }
        }
        if (_levelEnder != null) _levelEnder.OnLevelCompleted += PlayConfetti;
    }

    private void PlayStars(LunchSector sector)
    {
        if (_stars == null) return;
        // One effect serves all compartments, so it is moved before each play.
        _stars.Transform.Position = sector.Transform.Position;
        _stars.Play();
    }

    private void PlayConfetti() => _confetti?.Play();
}

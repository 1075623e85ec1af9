using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>The feedback of a level as built: its sounds, the particles and the ambient track.</summary>
public sealed record LevelFeedback(Sounds Sounds, MainParticles Particles, AudioSource Ambient);

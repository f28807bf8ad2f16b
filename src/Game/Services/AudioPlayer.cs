using MapleLane.Engine;
using MapleLane.Engine.Audio;

namespace MapleLane.Game.Services;

/// <summary>
/// One audio source of the sound service: a one-shot player of the ring, or a per-object player lent to an owner.
/// Made only by <see cref="AudioManager"/>; <see cref="source"/> is null once the service has destroyed it.
/// </summary>
public sealed class AudioPlayer
{
    public AudioSource? source;
    /// <summary>Priority of the clip last started (one-shot players).</summary>
    public int priority;
    /// <summary>Lent out (per-object players).</summary>
    public bool inUse;
    /// <summary>The volume follows the owner's distance from the camera.</summary>
    public bool is3DAudio;
    /// <summary>The object whose world x sets a 3D player's volume; null when free.</summary>
    public SceneNode? owner;

    internal AudioPlayer(AudioSource? source) => this.source = source;

    internal bool HasSource => source is { IsDestroyed: false };
}

namespace MapleLane.Game.Objects.Characters;

/// <summary>Marker kept with the arm parts; the poses live in <see cref="CharacterAnimator"/>.</summary>
public sealed class HandAnimator { }

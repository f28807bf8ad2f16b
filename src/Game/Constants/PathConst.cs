/*
 * Holds the folder part of bundle paths. Each prefix ends in a slash because names are simply
 * appended: EFFECT + "efc_blink_1" gives "assets/effect/efc_blink_1".
 */
namespace MapleLane.Game.Constants;

/// <summary>Asset bundle path prefixes; a bundle path is prefix + name.</summary>
public static class PathConst
{
    public static readonly string UI = "assets/ui/";
    public static readonly string EFFECT = "assets/effect/";
    public static readonly string MODEL = "prefabs/model/";
    public static readonly string AUDIO = "prefabs/audio/";
    public static readonly string CONFIG = "prefabs/config/";
    public static readonly string ORIGAMI = "prefabs/origami/";
    public static readonly string PUZZLE = "prefabs/puzzle/";
}

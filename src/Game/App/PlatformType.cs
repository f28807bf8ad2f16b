/*
 * Lists the platforms a build can report; ClientConfig starts with PC.
 */
namespace MapleLane.Game.App;

public enum PlatformType
{
    Editor = 0,
    PC = 1,
    Android = 2,
    IOS = 3,
}

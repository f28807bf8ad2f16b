namespace MapleLane.Game.Flow;

/// <summary>The screens and places a scene change can lead to.</summary>
public enum SceneType
{
    MAIN_VIEW = 0,
    MAP_VIEW = 20,
    SCENE_1 = 1,
    SCENE_2 = 2,
    SCENE_3 = 3,
    SCENE_4 = 4,
    SCENE_5 = 5,
    SCENE_6 = 6,
}

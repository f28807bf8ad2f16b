namespace MapleLane.Game.Model;

/// <summary>One place of the town: its base light, the weight of the sun light and the camera x of a first visit.</summary>
public sealed class MapData
{
    public int id;
    public float basicLight;
    public float sunLight;
    public float cameraX;

    public MapData(int id, float basicLight, float sunLight, float cameraX)
    {
        this.id = id;
        this.basicLight = basicLight;
        this.sunLight = sunLight;
        this.cameraX = cameraX;
    }
}

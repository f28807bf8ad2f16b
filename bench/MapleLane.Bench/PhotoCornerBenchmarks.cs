using BenchmarkDotNet.Attributes;
using MapleLane.Game.Objects.Photo;

namespace MapleLane.Bench;

/// <summary>
/// A frame of the salon's photo corner with the video camera and the photo camera running: the update of the frame
/// (objects, physics, touches, no drawing) and, separately, the drawing with both item cameras rendering into their
/// pictures (on the headless host's CPU rasteriser, an upper bound of what the GPU does).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class PhotoCornerBenchmarks
{
    GameRig? rig;

    [GlobalSetup]
    public void Setup()
    {
        rig = new GameRig();
        rig.Enter(3);
        var vidicon = rig.Scene.items.OfType<VidiconItem>().Single();
        if (vidicon.state != VidiconItem.State.Open) vidicon.SetState((int)VidiconItem.State.Open);
        Game.Services.CameraManager.Instance.SetPositionX(vidicon.GetPosition().X);
        for (var i = 0; i < 30; i++) rig.Host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => rig?.Dispose();

    [Benchmark]
    public void UpdateFrame()
    {
        rig!.Host.Engine.MakeCurrent();
        rig.Host.Frame();
    }

    [Benchmark]
    public void RenderWithItemCameras()
    {
        rig!.Host.Engine.MakeCurrent();
        rig.Host.Render();
    }
}

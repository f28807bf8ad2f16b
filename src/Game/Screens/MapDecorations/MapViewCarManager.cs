/*
 * Keeps the two lanes of the road stocked with MapViewCar copies. OnFirstFrame sorts the child
 * nodes into lanes and templates, then fills each lane with one to three cars at random places.
 * After that CheckLane runs for both lanes in every late frame and again whenever a car reports
 * its end through RemoveCar. Each lane has its own car list and its own timer.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>
/// The town map's road: makes cars from its "Car…" templates on the "Top" lane (driving right) and the "Bottom" lane
/// (driving left), at most three a lane, with a chance of a new car every five seconds.
/// </summary>
public sealed class MapViewCarManager : Behaviour
{
    public const float CREATE_INTERVAL = 5f;
    public const int MAX_LANE_CARS = 3;

    readonly List<SceneNode> cars = new();
    SceneNode? top;
    SceneNode? bottom;
    float createTopCarTimer;
    readonly List<MapViewCar> topCars = new();
    float createBottomCarTimer;
    readonly List<MapViewCar> bottomCars = new();

    public IReadOnlyList<MapViewCar> TopCars => topCars;
    public IReadOnlyList<MapViewCar> BottomCars => bottomCars;

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (child.Name == "Top") top = child;
            else if (child.Name == "Bottom") bottom = child;
            else if (child.Name.StartsWith("Car", StringComparison.Ordinal)) cars.Add(child);
        }
        var random = EngineContext.Current.Services.Random;
        var n = random.Range(1, 3);
        for (var i = 0; i < n; i++) CreateNewCar(true, true, top);
        createTopCarTimer = Clock.RealTime;
        n = random.Range(1, 3);
        for (var i = 0; i < n; i++) CreateNewCar(false, true, bottom);
        createBottomCarTimer = Clock.RealTime;
    }

    public MapViewCar? CreateNewCar(bool isTop, bool isRandomPosition, SceneNode? parent)
    {
        // Without a "Car…" child there is nothing to copy, and the road stays empty.
        if (cars.Count == 0) return null;
        var template = cars[EngineContext.Current.Services.Random.Range(0, cars.Count - 1)];
        var copy = template.Instantiate(parent ?? Node);
        // Lets a template be kept inactive while its copies still show.
        copy.SetActive(true);
        var car = copy.Add<MapViewCar>();
        // Gives the car its lane and this manager before its first frame uses them.
        car.InitCar(this, isTop, isRandomPosition, parent);
        (isTop ? topCars : bottomCars).Add(car);
        return car;
    }

    protected override void OnLateFrame()
    {
        CheckLane(true);
        CheckLane(false);
    }

    void CheckLane(bool isTop)
    {
        var now = Clock.RealTime;
        var since = isTop ? createTopCarTimer : createBottomCarTimer;
        var lane = isTop ? topCars : bottomCars;
        if (now - since <= CREATE_INTERVAL) return;
        // The roll passes for 31 to 99, which is 69 times in 100. A lane with three cars is not
        // rolled for at all.
        if (lane.Count <= MAX_LANE_CARS - 1 && EngineContext.Current.Services.Random.Range(0, 99) > 30)
            CreateNewCar(isTop, false, isTop ? top : bottom);
        // Restarted whether or not a car was made, so a full lane or a failed roll waits another
        // five seconds.
        if (isTop) createTopCarTimer = now;
        else createBottomCarTimer = now;
    }

    public void RemoveCar(bool isTop, MapViewCar car)
    {
        if (!car.IsDestroyed) World.Destroy(car.Node);
        (isTop ? topCars : bottomCars).Remove(car);
        // Runs after the car has left the list, so the freed place counts if the interval is
        // already over.
        CheckLane(isTop);
    }
}

using System.Diagnostics;
using System.Globalization;
using MapleLane.Game.Places;

namespace MapleLane.Bench;

/// <summary>
/// The headless soak: the real game and content on the headless host, played for a span of game time at 60 Hz without
/// waiting for the clock (so half an hour of play takes a minute or two). It goes through every place in turn by the
/// flow (curtain, load, leave, save), drags objects about and drops them, saves in the middle of visits too, and
/// checks that every place comes back with the objects it was left with. Resident memory and the managed heaps are
/// sampled at the start (after the first round of places) and at the end; logged exceptions are counted.
/// Exit code 0 when nothing was lost and no exception was logged.
/// Usage: soak [MINUTES=30] [--seed N] [--report FILE] [--data DIR]
/// </summary>
static class Soak
{
    const int FramesPerMinute = 3600;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var minutes = 30.0;
        var seed = 7;
        string? report = null, data = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed": seed = int.Parse(args[++i], Inv); break;
                case "--report": report = args[++i]; break;
                case "--data": data = args[++i]; break;
                default: minutes = double.Parse(args[i], Inv); break;
            }
        }
        var lines = new List<string>();
        void Say(string s)
        {
            Console.WriteLine(s);
            lines.Add(s);
        }

        var wall = Stopwatch.StartNew();
        using var rig = new GameRig(data);
        var random = new Random(seed);
        var places = rig.Model.mapConfig.Select(m => m.id).ToArray();
        var totalFrames = (long)(minutes * FramesPerMinute);
        var startFrame = rig.Host.Engine.Clock.FrameCount;
        Sample? start = null;
        var left = new Dictionary<int, uint[]>();
        int visits = 0, drags = 0, saves = 0, lost = 0, rounds = 0;

        Say($"soak: {minutes.ToString(Inv)} minutes of play at 60 Hz over places {string.Join(",", places)}, seed {seed}");
        while (rig.Host.Engine.Clock.FrameCount - startFrame < totalFrames)
        {
            foreach (var place in places)
            {
                rig.GoTo(place);
                visits++;
                var now = Indices(rig);
                if (left.TryGetValue(place, out var before) && !before.SequenceEqual(now))
                {
                    lost++;
                    Say($"LOST: place {place} was left with {before.Length} objects and came back with {now.Length} " +
                        $"(missing {string.Join(",", before.Except(now).Take(10))}; new {string.Join(",", now.Except(before).Take(10))})");
                }
                // A visit: some drags and drops, a save in the middle, then the way out (which saves again).
                var moves = 3 + random.Next(6);
                for (var m = 0; m < moves; m++)
                {
                    if (DragAndDrop(rig, random)) drags++;
                    if (m == moves / 2)
                    {
                        rig.Scene.SaveMapArchive();
                        saves++;
                    }
                }
                // What the player leaves is what must come back: objects still falling or in a bin settle first.
                rig.Host.Frames(180);
                left[place] = Indices(rig);
                rig.LeaveToMap();
                saves++;
                rig.Host.Frames(30);
                if (rig.Host.Engine.Clock.FrameCount - startFrame >= totalFrames) break;
            }
            if (start == null) start = Sample.Take("start (after the first round of places)");
            else if (++rounds % 5 == 0) Say("  " + Sample.Take($"round {rounds + 1}"));
        }
        var end = Sample.Take("end");
        start ??= end;

        Say($"played {((rig.Host.Engine.Clock.FrameCount - startFrame) / (double)FramesPerMinute).ToString("F1", Inv)} minutes " +
            $"in {wall.Elapsed.TotalSeconds.ToString("F0", Inv)} s: {visits} visits, {drags} drags and drops, {saves} saves");
        Say(start.ToString());
        Say(end.ToString());
        Say($"resident memory end/start: {(end.ResidentMb / start.ResidentMb).ToString("F2", Inv)}; managed heap end/start: " +
            $"{(end.HeapMb / Math.Max(1, start.HeapMb)).ToString("F2", Inv)}");
        Say($"log: {rig.Log.Errors} errors, {rig.Log.Warnings} warnings, {rig.Log.Exceptions} exceptions; places that lost objects: {lost}");
        foreach (var g in rig.Log.Problems.GroupBy(p => p.Length > 120 ? p[..120] : p).OrderByDescending(g => g.Count()).Take(8))
            Say($"  {g.Count()} x {g.Key}");
        if (report != null) File.WriteAllLines(report, lines);
        return lost == 0 && rig.Log.Exceptions == 0 ? 0 : 1;
    }

    static uint[] Indices(GameRig rig) =>
        rig.Scene.items.Where(i => i.IsAlive && !i.isDestroy && i.archiveData != null && i.archiveData.layer != 9)
            .Select(i => i.archiveData!.index).OrderBy(i => i).ToArray();

    /// <summary>Picks a loose draggable object, carries it a few units over 40 frames and lets go; false when there was none.</summary>
    static bool DragAndDrop(GameRig rig, Random random)
    {
        var candidates = rig.Draggable().ToList();
        if (candidates.Count == 0)
        {
            rig.Host.Frames(60);
            return false;
        }
        var item = candidates[random.Next(candidates.Count)];
        var from = item.GetPosition();
        var to = new Vec2(from.X + (float)(random.NextDouble() * 8 - 4), from.Y + 1.5f + (float)random.NextDouble());
        item.TouchDown(new TouchEventData(0) { curPos = new Vec2(from.X, from.Y) });
        rig.Host.Frame();
        for (var f = 1; f <= 40; f++)
        {
            if (!item.IsAlive) break;
            item.TouchMove(new TouchEventData(0) { curPos = Vec2.Lerp(new Vec2(from.X, from.Y), to, f / 40f) });
            rig.Host.Frame();
        }
        if (item.IsAlive) item.TouchUp(new TouchEventData(0) { curPos = to });
        rig.Host.Frames(60 + random.Next(60));
        return true;
    }

    sealed record Sample(string When, double ResidentMb, double HeapMb, double LargeObjectHeapMb, double FragmentedMb, double CommittedMb)
    {
        public static Sample Take(string when)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var info = GC.GetGCMemoryInfo();
            const double Mb = 1024 * 1024;
            var loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes / Mb : 0;
            return new Sample(when, Resident() / Mb, GC.GetTotalMemory(false) / Mb, loh, info.FragmentedBytes / Mb, info.TotalCommittedBytes / Mb);
        }

        /// <summary>Resident memory now (VmRSS on Linux, the working set elsewhere).</summary>
        static double Resident()
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return double.Parse(line[6..].Trim().Split(' ')[0], Inv) * 1024;
            }
            catch (IOException) { }
            return Environment.WorkingSet;
        }

        public override string ToString() =>
            $"{When}: resident {ResidentMb.ToString("F0", Inv)} MB; managed heap {HeapMb.ToString("F1", Inv)} MB " +
            $"(large objects {LargeObjectHeapMb.ToString("F1", Inv)}, fragments {FragmentedMb.ToString("F1", Inv)}, committed {CommittedMb.ToString("F1", Inv)})";
    }
}

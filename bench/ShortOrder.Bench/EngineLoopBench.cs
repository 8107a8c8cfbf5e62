/*
 * Setup builds one scene and ticks it, then each Frame call advances that same scene by one tick,
 * so state carries over between measurements.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;

namespace ShortOrder.Bench;

/// <summary>The headless main loop with 2,000 updating components. Target: ≤ 0.2 ms and 0 bytes per frame.</summary>
[MemoryDiagnoser]
public class EngineLoopBench
{
    private sealed class Spinner : Component
    {
        private float angle;
        protected override void Update() => angle += Time.DeltaTime;
        protected override void LateUpdate() => angle *= 0.999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        HeadlessHost.Start(_ =>
        {
            // Nine children plus the parent's own make ten spinners a group: 200 × 10 = 2,000.
            for (int i = 0; i < 200; i++)
            {
                var parent = new GameObject("P" + i);
                for (int c = 0; c < 9; c++) new GameObject("C", new Transform(), parent.Transform).AddComponent<Spinner>();
                parent.AddComponent<Spinner>();
            }
        });
        // Ticking here keeps first-frame work out of the measured time and bytes.
        for (int i = 0; i < 10; i++) Application.Tick();
    }

    [Benchmark]
    public bool Frame() => Application.Tick();
}

using BenchmarkDotNet.Attributes;
using Engine.Core;
using SkiaSharp;

namespace ShortOrder.Bench;

/// <summary>
/// Start-up cost of the item art: reading every family asset from disk and rasterising every level's picture at
/// board size. Budget: 300 ms for the whole catalogue.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBench
{
    /// <summary>A board cell's picture in reference pixels (80% of a 1080 / 7 cell, rounded up).</summary>
    public const int BoardPicture = 130;

    private SKSurface? surface;

    [GlobalSetup]
    public void Setup()
    {
        EngineRun.Begin();
        surface = SKSurface.Create(new SKImageInfo(BoardPicture, BoardPicture));
    }

    [GlobalCleanup]
    public void Cleanup() => surface?.Dispose();

    [Benchmark]
    public int LoadOnly()
    {
        Resources.Unload();
        ContactSheet.LoadCatalogue();
        return MergeItemDataAccessor.MergeItemTypes.Length;
    }

    [Benchmark]
    public int LoadAndRasteriseEveryPicture()
    {
        Resources.Unload();
        ContactSheet.LoadCatalogue();
        using var painter = new ContactSheet();
        var canvas = surface!.Canvas;
        var rect = SKRect.Create(BoardPicture, BoardPicture);
        int drawn = 0;
        foreach (var family in MergeItemDataAccessor.MergeItemTypes)
        {
            foreach (var level in MergeItemDataAccessor.GetMergeItemData(family).mergeItemVariantDatas)
            {
                canvas.Clear(SKColors.Transparent);
                painter.Paint(canvas, level.physicalObject!, rect);
                drawn++;
            }
        }
        canvas.Flush();
        return drawn;
    }
}

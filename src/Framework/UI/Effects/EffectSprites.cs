using Engine.Core;
using Engine.Rendering;

namespace Zarn.UI.Effects;

/// <summary>The small pictures particle bursts are made of, drawn in code; white or pale so a tint colours them.</summary>
public static class EffectSprites
{
    private sealed class RunState
    {
        public Sprite? shard, sparkle, puff, dot;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>A splinter of ice: pale blue with a bright edge and a glint.</summary>
    public static Sprite Shard => S.shard ??= Register("fx/shard",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\" width=\"32\" height=\"32\">"
        + "<polygon points=\"15,1 27,10 22,30 8,25 4,9\" fill=\"#DDF6FF\" stroke=\"#8FD8F2\" stroke-width=\"1.6\" stroke-linejoin=\"round\"/>"
        + "<polygon points=\"15,1 27,10 17,14\" fill=\"#FFFFFF\" opacity=\"0.85\"/>"
        + "<polygon points=\"8,25 4,9 12,15\" fill=\"#B7E9FA\"/>"
        + "<polyline points=\"11,7 13,12\" stroke=\"#FFFFFF\" stroke-width=\"1.6\" stroke-linecap=\"round\"/>"
        + "</svg>");

    /// <summary>A four-pointed twinkle, white, to tint.</summary>
    public static Sprite Sparkle => S.sparkle ??= Register("fx/sparkle",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\" width=\"32\" height=\"32\">"
        + "<path d=\"M16 0 C17.4 10.6 21.4 14.6 32 16 C21.4 17.4 17.4 21.4 16 32 C14.6 21.4 10.6 17.4 0 16 C10.6 14.6 14.6 10.6 16 0 Z\" fill=\"#FFFFFF\"/>"
        + "</svg>");

    /// <summary>A soft round cloud of steam or flour, fading at its rim.</summary>
    public static Sprite Puff => S.puff ??= Register("fx/puff",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 32 32\" width=\"32\" height=\"32\">"
        + "<defs><radialGradient id=\"g\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\">"
        + "<stop offset=\"0\" stop-color=\"#FFFFFF\" stop-opacity=\"1\"/>"
        + "<stop offset=\"0.55\" stop-color=\"#FFFFFF\" stop-opacity=\"0.8\"/>"
        + "<stop offset=\"1\" stop-color=\"#FFFFFF\" stop-opacity=\"0\"/>"
        + "</radialGradient></defs>"
        + "<circle cx=\"16\" cy=\"16\" r=\"16\" fill=\"url(#g)\"/>"
        + "<circle cx=\"11\" cy=\"13\" r=\"9\" fill=\"url(#g)\"/>"
        + "<circle cx=\"21\" cy=\"14\" r=\"8\" fill=\"url(#g)\"/>"
        + "</svg>");

    /// <summary>A plain round speck.</summary>
    public static Sprite Dot => S.dot ??= Register("fx/dot",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 16 16\" width=\"16\" height=\"16\">"
        + "<circle cx=\"8\" cy=\"8\" r=\"7\" fill=\"#FFFFFF\"/>"
        + "</svg>");

    private static Sprite Register(string path, string svg)
    {
        var sprite = Sprite.FromSvg(path, svg);
        Resources.Add(path, sprite);
        return sprite;
    }
}

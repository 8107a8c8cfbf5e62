using Engine.Core;

namespace Zarn.Adverts;

/// <summary>Which video-advert service this run uses; the program installs one in a start-up hook, tests their own.</summary>
public static class VideoAdsSdk
{
    private sealed class RunState
    {
        public IVideoAdsSdk? Sdk;
    }

    /// <summary>The run's service, or null when none was installed (then no advert ever becomes ready).</summary>
    public static IVideoAdsSdk? Current
    {
        get => EngineRun.Current.State<RunState>().Sdk;
        set => EngineRun.Current.State<RunState>().Sdk = value;
    }
}

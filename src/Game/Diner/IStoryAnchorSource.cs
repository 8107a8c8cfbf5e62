using Engine.Core;

namespace Diner;

/// <summary>What the story offers the diner camera: the place where the current step happens.</summary>
public interface IStoryAnchorSource
{
    Transform? CurrentAnchor { get; }
}

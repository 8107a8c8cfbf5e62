namespace Engine.Particles;

/// <summary>What an emitter does to its object when its last particle died.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

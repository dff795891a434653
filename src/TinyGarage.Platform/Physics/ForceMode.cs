namespace TinyGarage.Platform.Physics;

/// <summary>How a force given to a <see cref="Rigidbody3D"/> acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous push: applied over the frame, so it moves the body by force × frame time.</summary>
    Force,

    /// <summary>A kick: changes the momentum by the given amount at once.</summary>
    Impulse,
}

namespace Snowdrift.Platform.Rendering;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of the shape radius, moving outward from its centre.</summary>
    Sphere,
    /// <summary>On a disc of the shape radius across the object's forward axis, moving forward and spreading by up to the shape angle.</summary>
    Cone,
    /// <summary>Inside a box of the shape box size, moving along the object's forward axis.</summary>
    Box,
}

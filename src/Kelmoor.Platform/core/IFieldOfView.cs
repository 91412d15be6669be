namespace Kelmoor.Platform;

/// <summary>A component that looks at a scene through a camera with an adjustable vertical field of view.</summary>
public interface IFieldOfView
{
    /// <summary>Vertical field of view in degrees.</summary>
    float FieldOfView { get; set; }
}

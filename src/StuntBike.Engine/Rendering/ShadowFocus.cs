using StuntBike.Engine.Core;

namespace StuntBike.Engine.Rendering;

/// <summary>
/// Marks an object whose renderers (its own and its children's, those with
/// <see cref="MeshRenderer.CastShadows"/>) cast a real shadow from the sun onto the world around them: a
/// window that draws a shadow map fits it tightly around the marked objects near the camera (see
/// <see cref="ShadowBox"/>). Copies of a marked template are marked too.
/// </summary>
public sealed class ShadowFocus : Behaviour
{
    protected internal override void OnEnabled() => World.GetService<ShadowFocusList>().Add(this);

    protected internal override void OnDisabled() => World.GetService<ShadowFocusList>().Remove(this);
}

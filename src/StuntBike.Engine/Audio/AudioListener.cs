using StuntBike.Engine.Core;

namespace StuntBike.Engine.Audio;

/// <summary>
/// The ears of the world: spatial <see cref="AudioSource"/>s are placed left or right of this object's pose.
/// Put one on the camera the player looks through; the last one to update while enabled on an active
/// object is the one heard from.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <inheritdoc />
    protected internal override void OnEnabled() => Tell();

    /// <inheritdoc />
    protected internal override void OnLateFrame() => Tell();

    private void Tell()
    {
        AudioMixer mixer = World.Audio;
        mixer.ListenerPosition = Transform.Position;
        mixer.ListenerRight = Transform.Right;
        mixer.HasListener = true;
    }
}

using TinyGarage.Platform.Scenes;

namespace TinyGarage.Game.Ambience;

/// <summary>Mutes all sound when created, then sets the master volume to <see cref="fade"/> every frame.</summary>
public sealed class FadeInAudio : Component
{
    /// <summary>Master volume to apply, 0 to 1; changed over time by whatever the scene sets up.</summary>
    public float fade;

    protected override void Awake() => Engine.Audio.MasterVolume = 0f;

    protected override void Update() => Engine.Audio.MasterVolume = fade;
}

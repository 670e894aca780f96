using CottonCandy.Platform.Core;

namespace CottonCandy.Making;

/// <summary>Receives the events of the machine's and the stick's animations and passes them on by name.</summary>
public sealed class AnimationEvents : Component
{
    static GameObject? CameraObject => Camera.main?.gameObject;

    public void CleaningAnimationFinished() =>
        transform.parent?.parent?.gameObject.SendMessage("CleaningAnimationFinised", null, requireReceiver: false);

    public void InsertFlavorAnimationFinished() => CameraObject?.SendMessage(nameof(Gameplay.StartTutorial), null, requireReceiver: false);

    public void MachineStartingAnimationFinished() => CameraObject?.SendMessage(nameof(Gameplay.MachineStarted), null, requireReceiver: false);

    /// <summary>Plays the first emitter on this object or an active one below it.</summary>
    public void StartParticles()
    {
        var emitter = GetComponent<ParticleSystem>() ?? gameObject.GetComponentInChildren<ParticleSystem>();
        emitter?.Play();
    }
}

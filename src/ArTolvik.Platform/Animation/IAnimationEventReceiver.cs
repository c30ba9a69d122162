namespace ArTolvik.Platform.Animation;

/// <summary>
/// Implemented by components on an animator's object to receive the events of the clips it plays.
/// The receiver decides what each event name means; nothing is looked up by reflection.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

namespace ArTolvik.Platform.Animation;

/// <summary>
/// Implemented by components on an animator's object to set IK goals and weights each frame, after
/// the clips were applied and before the limbs are solved.
/// </summary>
public interface IAnimatorIKListener
{
    void OnAnimatorIK(int layerIndex);
}

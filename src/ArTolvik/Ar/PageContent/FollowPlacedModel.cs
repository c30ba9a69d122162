using System.Numerics;
using ArTolvik.App;
using ArTolvik.Platform;

namespace ArTolvik.Ar.PageContent;

/// <summary>
/// Keeps what is laid out around a model on its page (a video, pictures, labels) with the model when it is
/// placed on a table instead. On a page the handler sits on the paper and this object keeps its authored pose;
/// a trackerless placement moves only the model, so when it is placed this object takes the pose the page
/// would have under the placed model: the model's position, turned as the model is, less the half turn models
/// take to face a page's reader. The layout then reads from the viewer's side as it does on paper.
/// </summary>
public class FollowPlacedModel : Component
{
    private ArObjectHandler? handler;
    private Vector3 authoredPosition;
    private Quaternion authoredRotation = Quaternion.Identity;

    /// <summary>How many placements this object followed.</summary>
    public int Followed { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        authoredPosition = Transform.LocalPosition;
        authoredRotation = Transform.LocalRotation;
        handler = GetComponentInParent<ArObjectHandler>();
        if (handler is null) return;
        handler.objectInstantiated += BackOnThePage;
        handler.placedEvent += FollowModel;
    }

    protected override void OnDestroy()
    {
        if (handler is null) return;
        handler.objectInstantiated -= BackOnThePage;
        handler.placedEvent -= FollowModel;
    }

    /// <summary>A new AR view starts from the authored layout; in tracker mode that is the page's own.</summary>
    private void BackOnThePage()
    {
        Transform.LocalPosition = authoredPosition;
        Transform.LocalRotation = authoredRotation;
    }

    private void FollowModel()
    {
        if (MainAppHandler.CurrentARMode != MainAppHandler.ARMode.Trackerless) return;
        if (handler?.target is not { IsDestroyed: false } model) return;
        var m = model.Transform;
        var pageRotation = m.Rotation * ArObjectHandler.PageFacing;
        var parent = Transform.Parent;
        var pagePose = Matrix4x4.CreateFromQuaternion(pageRotation) * Matrix4x4.CreateTranslation(m.Position);
        var local = Matrix4x4.CreateFromQuaternion(authoredRotation) * Matrix4x4.CreateTranslation(authoredPosition);
        // The authored pose is relative to the handler, which on a page is the page itself.
        var world = local * pagePose;
        Matrix4x4.Decompose(world, out _, out var rotation, out var position);
        Transform.SetPositionAndRotation(position, rotation);
        Followed++;
    }
}

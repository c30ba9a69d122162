/*
 * Moves a model's root under another parent and sets listed transforms to fixed local poses, from
 * Start or from ApplySettings, as applySettingsOnStart decides.
 */
using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>Rearranges a model for trackerless mode: another parent and other local poses.</summary>
public class ARModeModelSettings : Component
{
    /// <summary>One part's local pose in trackerless mode.</summary>
    public class GameObjectTransformSetting
    {
        public Transform? target;
        public Vector3 localPosition = Vector3.Zero;
        public Vector3 localRotation = Vector3.Zero;
        public Vector3 localScale = Vector3.One;

        public void Apply()
        {
            // A missing or destroyed target skips only this entry; the rest of the list is still
            // applied.
            if (target is null || target.IsDestroyed) return;
            target.LocalScale = localScale;
            target.LocalEulerAngles = localRotation;
            target.LocalPosition = localPosition;
        }
    }

    public bool applySettingsOnStart;
    public Transform? objectsRoot;
    public Transform? markerlessPivot;
    public List<GameObjectTransformSetting> transformsSettings = new();

    protected override bool WantsFrameCallbacks => true;

    protected override void Start()
    {
        if (applySettingsOnStart) Apply();
    }

    public void ApplySettings()
    {
        // With the flag set, Start does the work, so a call here changes nothing.
        if (applySettingsOnStart) return;
        Apply();
    }

    private void Apply()
    {
        // Reparenting comes before the poses: keeping the world position rewrites the root's local
        // pose, which would undo a setting that targets the root itself.
        if (objectsRoot is not null && markerlessPivot is not null && !objectsRoot.IsDestroyed && !markerlessPivot.IsDestroyed)
            objectsRoot.SetParent(markerlessPivot, worldPositionStays: true);
        foreach (var setting in transformsSettings) setting?.Apply();
    }
}

using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.Ar.PageContent;

/// <summary>
/// Puts a handler's content on an object that only the item's recognition database describes: when the
/// database announces that its objects can be tracked, the handler on this object follows the one named
/// <see cref="trackableName"/>, so its model shows on that object as a page's model shows on its page.
/// </summary>
public class RecognisedObjectLink : Component
{
    public ArModelTargetDatabaseResource? database;
    public string trackableName = string.Empty;

    private ArObjectHandler? handler;

    /// <summary>Whether the handler now follows the object.</summary>
    public bool Linked { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        handler = GetComponent<ArObjectHandler>();
        if (database is not null) database.databaseCreated += Link;
    }

    protected override void OnDestroy()
    {
        if (database is not null) database.databaseCreated -= Link;
    }

    private void Link()
    {
        if (handler is null || handler.IsDestroyed || database is null) return;
        if (database.GetTrackableBehaviour(trackableName) is not ObjectTargetBehaviour found)
        {
            Log.Error($"object {trackableName} is not in the recognition database {database.DatabaseName}");
            return;
        }
        handler.AttachImageTarget(found.Target);
        Linked = true;
    }
}

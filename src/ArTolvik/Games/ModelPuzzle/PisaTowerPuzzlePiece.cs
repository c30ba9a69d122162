namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// A floor of a tower: it may sit on any free, connected piece of its list (the first such in list order), not
/// only on the first; with <see cref="requiresAllConnectionsToBeSet"/> every piece of the list must be in place.
/// </summary>
public class PisaTowerPuzzlePiece : ModelPuzzlePiece
{
    public bool requiresAllConnectionsToBeSet;
    public ModelPuzzlePiece? connected;

    public override bool CanConnectTo(ModelPuzzlePiece? connection)
    {
        if (connection is null || ReferenceEquals(connection, this) || !GuardConnections()) return false;
        if (requiresAllConnectionsToBeSet) return connectedTo.All(p => p is { IsConnected: true });
        return connection.IsConnected && connectedTo.Any(p => p is { IsConnected: true });
    }

    public override bool Connect(bool playSuccessParticles)
    {
        if (!GuardConnections()) return false;
        var place = connectedTo.FirstOrDefault(p => p is { IsConnected: true, connectionTo: null } && !ReferenceEquals(p, this));
        // No free place yet: nothing happens, and nothing remembers a place from before.
        if (place is null) return false;
        if (playSuccessParticles) particles.successParticles?.Play();
        connectingToTransform = place.outwardConnectionLocator ?? place.Transform;
        place.connectionTo = this;
        connected = place;
        SetKinematic(true);
        Moving = true;
        IsConnected = true;
        isConnecting = true;
        return true;
    }

    public override void ClearConnection()
    {
        base.ClearConnection();
        connected = null;
    }

    public override void Disconnect()
    {
        particles.breakParticles?.Play();
        SetKinematic(false);
        Moving = false;
        IsConnected = false;
        isConnecting = false;
        playOnCorrectPositioning = false;
        connectionTo = null;
        if (connected is not null && ReferenceEquals(connected.connectionTo, this)) connected.connectionTo = null;
        connected = null;
        connectingToTransform = null;
    }
}

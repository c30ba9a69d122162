using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// One rigid piece of a puzzle model: which pieces it attaches to (the first is the one it sits on), where a piece
/// attaching onto it goes, and its flight to a target that slows as it nears it. A connected piece is kinematic; a
/// piece knocked off falls and tumbles under physics.
/// </summary>
public class ModelPuzzlePiece : Component
{
    public bool isBase;
    public Rigidbody? Body;
    public ModelPuzzlePiece[] connectedTo = Array.Empty<ModelPuzzlePiece>();
    public ModelPuzzlePiece? connectionTo;
    public Transform? outwardConnectionLocator;
    public ModelPuzzleParticles particles = new();
    public bool isConnecting;
    public float posSpeed;
    public float rotSpeed;
    public bool playOnCorrectPositioning;
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    public Transform? connectingToTransform;
    public bool wasKinematic;

    private bool reportedNoConnections;

    public bool Moving { get; set; }

    public bool IsConnected { get; set; }

    /// <summary>A piece that is not the base but attaches to nothing is broken content: it can never be placed.</summary>
    public bool HasNoConnections => !isBase && connectedTo.Length == 0;

    protected override void Awake() => Body ??= GetComponent<Rigidbody>();

    public void Initialize(float positionSpeed, float rotationSpeed)
    {
        if (isBase) IsConnected = true;
        posSpeed = positionSpeed;
        rotSpeed = rotationSpeed;
    }

    protected bool GuardConnections()
    {
        if (!HasNoConnections) return true;
        if (!reportedNoConnections) Log.Error($"puzzle piece '{Name}' attaches to nothing and cannot be placed");
        reportedNoConnections = true;
        return false;
    }

    public virtual bool CanConnectTo(ModelPuzzlePiece? connection)
    {
        if (connection is null || !GuardConnections()) return false;
        foreach (var piece in connectedTo)
            if (piece is null || !piece.IsConnected) return false;
        return connection.IsConnected;
    }

    /// <summary>Starts the flight onto the model; false when there is no place to go (the piece stays as it is).</summary>
    public virtual bool Connect(bool playSuccessParticles)
    {
        if (!GuardConnections() || connectedTo[0] is not { } support) return false;
        if (playSuccessParticles) particles.successParticles?.Play();
        SetKinematic(true);
        IsConnected = true;
        isConnecting = true;
        connectingToTransform = support.outwardConnectionLocator ?? support.Transform;
        support.connectionTo = this;
        Moving = true;
        return true;
    }

    public virtual void Disconnect()
    {
        particles.breakParticles?.Play();
        SetKinematic(false);
        IsConnected = false;
        isConnecting = false;
        Moving = false;
        playOnCorrectPositioning = false;
        if (connectedTo.Length > 0 && connectedTo[0] is { } support && ReferenceEquals(support.connectionTo, this)) support.connectionTo = null;
        connectionTo = null;
        connectingToTransform = null;
    }

    /// <summary>Forgets every attachment quietly (no effects, no physics change), before the model is put together again.</summary>
    public virtual void ClearConnection()
    {
        IsConnected = isBase;
        isConnecting = false;
        Moving = false;
        connectionTo = null;
        connectingToTransform = null;
    }

    /// <summary>Puts the piece at once on its place on the model; false when it has none yet (it is then left alone).</summary>
    public bool ResetPiece()
    {
        if (isBase)
        {
            IsConnected = true;
            SetKinematic(true);
            return true;
        }
        connectingToTransform = null;
        if (!Connect(false) || connectingToTransform is not { } place)
        {
            IsConnected = false;
            isConnecting = false;
            Moving = false;
            return false;
        }
        IsConnected = true;
        Transform.Position = targetPosition = place.Position;
        Transform.Rotation = targetRotation = place.Rotation;
        isConnecting = false;
        Moving = false;
        SetKinematic(true);
        return true;
    }

    public void Drag(Vector3 position) => Drag(position, Transform.Rotation);

    public void Drag(Vector3 position, Quaternion rotation)
    {
        SetKinematic(true);
        targetPosition = position;
        targetRotation = rotation;
        Moving = true;
    }

    public void WrongConnection() => particles.wrongParticles?.Play();

    public void DisablePhysics()
    {
        wasKinematic = Body?.IsKinematic ?? true;
        SetKinematic(true);
    }

    public void ReenablePhysicsState() => SetKinematic(wasKinematic);

    protected void SetKinematic(bool on)
    {
        if (Body is null) return;
        Body.IsKinematic = on;
        if (!on) Body.WakeUp();
    }

    protected override void LateUpdate()
    {
        if (!Moving) return;
        if (isConnecting && connectingToTransform is { } place)
        {
            targetPosition = place.Position;
            targetRotation = place.Rotation;
        }
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var arrived = FlightStep(ref position, ref rotation, targetPosition, targetRotation, Time.DeltaTime, posSpeed, rotSpeed);
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (arrived)
        {
            Moving = false;
            isConnecting = false;
        }
    }

    /// <summary>
    /// One frame of a flight: the position moves towards the target by at most dt × posSpeed × max(d^1.1, 0.1)
    /// and the rotation by at most dt × rotSpeed × max(a^1.05, 0.1) degrees, with d the distance and a the angle
    /// left; true when both were below 0.01 at the start of the frame.
    /// </summary>
    public static bool FlightStep(ref Vector3 position, ref Quaternion rotation, Vector3 target, Quaternion targetRot, float dt, float posSpeed, float rotSpeed)
    {
        var dist = MathF.Pow(Vector3.Distance(position, target), 1.1f);
        var ang = MathF.Pow(AngleBetween(rotation, targetRot), 1.05f);
        position = MoveTowards(position, target, dt * posSpeed * MathF.Max(dist, 0.1f));
        rotation = RotateTowards(rotation, targetRot, dt * rotSpeed * MathF.Max(ang, 0.1f));
        return dist < 0.01f && ang < 0.01f;
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = Quaternion.Dot(a, b);
        if (dot > 0.999999f) return 0f;
        return 2f * MathF.Acos(MathF.Min(MathF.Abs(dot), 1f)) * 57.29578f;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = AngleBetween(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}

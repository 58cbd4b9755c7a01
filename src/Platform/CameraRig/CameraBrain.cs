using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Platform.CameraRig;

/// <summary>
/// Sits on the live camera's object and places it in the late step: at the pose of the live
/// <see cref="VirtualCamera"/> with the highest priority (on a tie, the one that became live
/// last), blending from where the camera was to a newly chosen one over the blend that
/// <see cref="Blends"/> names for the pair (else the default blend). The blend starts at the old
/// pose in the frame of the switch and ends exactly on the new camera's pose. It writes the
/// camera object's transform and, when the object has a <see cref="Camera"/>, its field of view.
/// Blend times run on game time unless <see cref="IgnoreTimeScale"/> is set. Main thread only.
/// </summary>
public sealed class CameraBrain : Component
{
    private float _defaultBlendTime = 2f;
    private Ease _defaultBlendEase = Ease.InOutSine;
    private bool _ignoreTimeScale;
    private List<CameraBlend> _blends = new();

    [NotCopied]
    private VirtualCamera? _active;

    [NotCopied]
    private bool _placed;

    [NotCopied]
    private CameraPose _output;

    [NotCopied]
    private CameraPose _blendFrom;

    [NotCopied]
    private float _blendTime;

    [NotCopied]
    private float _blendElapsed;

    [NotCopied]
    private Ease _blendEase;

    [NotCopied]
    private bool _blending;

    /// <summary>Seconds of a blend no entry of <see cref="Blends"/> names (0 cuts; default 2).</summary>
    public float DefaultBlendTime
    {
        get => _defaultBlendTime;
        set => _defaultBlendTime = value;
    }

    /// <summary>Ease of a blend no entry of <see cref="Blends"/> names (default in-out sine).</summary>
    public Ease DefaultBlendEase
    {
        get => _defaultBlendEase;
        set => _defaultBlendEase = value;
    }

    /// <summary>Blends for particular pairs of cameras; the first entry that matches wins, exact pairs before wildcards.</summary>
    public List<CameraBlend> Blends
    {
        get => _blends;
        set => _blends = value ?? new List<CameraBlend>();
    }

    /// <summary>Blend on real time rather than game time.</summary>
    public bool IgnoreTimeScale
    {
        get => _ignoreTimeScale;
        set => _ignoreTimeScale = value;
    }

    /// <summary>The virtual camera the brain films through now (the one blended to during a blend), or null.</summary>
    public VirtualCamera? ActiveCamera => _active;

    /// <summary>True while a blend is under way.</summary>
    public bool IsBlending => _blending;

    /// <summary>The pose the brain gave the camera last.</summary>
    public CameraPose Output => _output;

    /// <inheritdoc />
    protected internal override void OnLateFrame() => UpdateCamera(_ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>
    /// Chooses the camera, advances the blend by <paramref name="deltaTime"/> seconds and places
    /// the live camera. The late step calls it every frame; call it yourself only to place the
    /// camera at once (after a cut in a test, for instance).
    /// </summary>
    public void UpdateCamera(float deltaTime)
    {
        VirtualCamera? chosen = Choose();
        if (chosen is null)
        {
            _active = null;
            _blending = false;
            return;
        }
        if (!ReferenceEquals(chosen, _active))
        {
            VirtualCamera? previous = _active;
            _active = chosen;
            (float time, Ease ease) = BlendFor(previous, chosen);
            if (_placed && time > 0f)
            {
                _blendFrom = _output;
                _blendTime = time;
                _blendEase = ease;
                _blendElapsed = 0f;
                _blending = true;
            }
            else
            {
                _blending = false;
            }
        }
        else if (_blending)
        {
            _blendElapsed += MathF.Max(0f, deltaTime);
        }

        CameraPose target = PlaceVirtualCameras(chosen);
        CameraPose pose = target;
        if (_blending)
        {
            if (_blendElapsed >= _blendTime)
            {
                _blending = false;
            }
            else
            {
                float t = EaseFunctions.Evaluate(_blendEase, _blendElapsed / _blendTime);
                pose = CameraPose.Lerp(_blendFrom, target, t);
            }
        }
        Apply(pose);
    }

    private VirtualCamera? Choose()
    {
        List<VirtualCamera> live = VirtualCameraSet.Of(Engine).Live;
        VirtualCamera? best = null;
        for (int i = 0; i < live.Count; i++)
        {
            VirtualCamera c = live[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.LiveSequence > best.LiveSequence))
            {
                best = c;
            }
        }
        return best;
    }

    /// <summary>Writes every live set-up's pose to its transform; returns the chosen one's.</summary>
    private CameraPose PlaceVirtualCameras(VirtualCamera chosen)
    {
        List<VirtualCamera> live = VirtualCameraSet.Of(Engine).Live;
        CameraPose chosenPose = default;
        for (int i = 0; i < live.Count; i++)
        {
            VirtualCamera c = live[i];
            CameraPose pose = c.ComputePose();
            Transform t = c.Transform;
            if (t.Position != pose.Position || t.Rotation != pose.Rotation)
            {
                t.SetPositionAndRotation(pose.Position, pose.Rotation);
            }
            if (ReferenceEquals(c, chosen))
            {
                chosenPose = pose;
            }
        }
        return chosenPose;
    }

    private (float Time, Ease Ease) BlendFor(VirtualCamera? from, VirtualCamera to)
    {
        CameraBlend? exact = null;
        CameraBlend? toAny = null;
        CameraBlend? fromAny = null;
        foreach (CameraBlend blend in _blends)
        {
            bool fromMatches = blend.From is null || ReferenceEquals(blend.From, from);
            bool toMatches = blend.To is null || ReferenceEquals(blend.To, to);
            if (!fromMatches || !toMatches)
            {
                continue;
            }
            if (blend.From is not null && blend.To is not null)
            {
                exact ??= blend;
            }
            else if (blend.To is not null)
            {
                toAny ??= blend;
            }
            else
            {
                fromAny ??= blend;
            }
        }
        CameraBlend? found = exact ?? toAny ?? fromAny;
        return found is null ? (_defaultBlendTime, _defaultBlendEase) : (found.Time, found.Ease);
    }

    private void Apply(in CameraPose pose)
    {
        _output = pose;
        _placed = true;
        Transform t = Transform;
        if (t.Position != pose.Position || t.Rotation != pose.Rotation)
        {
            t.SetPositionAndRotation(pose.Position, pose.Rotation);
        }
        Camera? camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }
}

using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Loop;

namespace Carom.Engine.Scene;

/// <summary>
/// A component the frame loop calls. Override only the callbacks you need: the loop calls
/// <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="FixedUpdate"/> only on classes
/// that override them. Order per object: Awake and OnEnable when it becomes active, Start once
/// before its first Update, OnDisable when it stops being active and enabled, OnDestroy last.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private readonly List<Routine> routines = [];

    /// <summary>Whether the loop calls this behaviour. Switching it raises OnEnable or OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>True when the behaviour is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Owner is not null && Owner.ActiveInHierarchy && !IsDestroyed;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool EnableCalled { get; set; }

    internal bool PendingStart { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal int FixedUpdateSlot { get; set; } = -1;

    internal List<Routine> Routines => routines;

    /// <summary>
    /// Starts a routine: its first step runs now; later steps run once per frame after Update,
    /// or when what it yielded says so. It stops when this behaviour is destroyed or its object
    /// is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => RoutineScheduler.Stop(this, routine);

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopRoutine(IEnumerator? routine) => RoutineScheduler.Stop(this, routine);

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool pauseStatus)
    {
    }
}

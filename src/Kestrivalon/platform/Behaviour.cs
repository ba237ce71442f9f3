using System.Collections;

namespace Kestrivalon.Platform;

/// <summary>
/// A live object of the frame loop: created, started once, stepped every frame, dropped.
/// Controllers and panels derive from it and poll their flags in <see cref="Update"/>.
/// </summary>
public abstract class Behaviour
{
    private string? _name;

    /// <summary>Shown in the debug log when a step throws or runs long.</summary>
    public string name
    {
        get => _name ?? GetType().Name;
        set => _name = value;
    }

    /// <summary>A disabled behaviour is kept but not stepped; its tasks go on.</summary>
    public bool enabled { get; set; } = true;

    public frameloop? loop { get; internal set; }

    public bool started { get; internal set; }

    public bool dropped { get; internal set; }

    public bool alive => loop is not null && !dropped;

    public virtual void Start() { }

    public virtual void Update() { }

    public virtual void FixedUpdate() { }

    public virtual void LateUpdate() { }

    /// <summary>Called once when the behaviour leaves the loop; release handlers here.</summary>
    public virtual void OnDrop() { }

    /// <summary>Starts a step-wise task owned by this behaviour; its first step runs now.</summary>
    public StepTask StartCoroutine(IEnumerator routine)
    {
        if (loop is null || dropped)
            throw new InvalidOperationException($"{name} is not in a frame loop");
        return loop.StartTask(routine, this);
    }
}

using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>
/// Plays an animal's clips one after another for looking at them: sets each step's trigger the way the game's
/// states do (setting one, clearing the others), waits, and starts over after the last step.
/// </summary>
public sealed class ClipCycler : Component
{
    public CycleStep[] Steps = Array.Empty<CycleStep>();

    /// <summary>The controller's triggers, cleared before each new one as the game's states clear theirs on exit.</summary>
    public string[] Triggers = Array.Empty<string>();

    /// <summary>Seconds into the cycle at which this animal starts.</summary>
    public float Offset;

    private Animator? _animator;
    private int _step = -1;
    private float _left;

    /// <summary>The step under way (-1 before the first frame).</summary>
    public int StepIndex => _step;

    /// <summary>A player animal: stand, walk, run, then each action, rest, and death.</summary>
    public static CycleStep[] PlayerSteps() => new CycleStep[]
    {
        new(2.5f, "Idle", 0f), new(3f, Forward: 1f), new(3f, Forward: 2f), new(1f, Forward: 0f),
        new(1.6f, "Jump"), new(1.6f, "Attack"), new(1.6f, "AttackPaw"),
        new(3f, "Eating"), new(1f, "Idle"), new(3f, "Reset"), new(1f, "Idle"), new(3f, "Death"),
    };

    /// <summary>A wild animal: idle, run, attack, death, and up again.</summary>
    public static CycleStep[] WildSteps() => new CycleStep[]
    {
        new(3f, Restart: "Idle"), new(3f, "Run"), new(3f, "Attack"), new(3f, "Death"),
    };

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _left = Offset;
    }

    protected override void Update()
    {
        if (_animator == null || Steps.Length == 0)
            return;
        _left -= Time.DeltaTime;
        while (_left <= 0f)
        {
            _step = (_step + 1) % Steps.Length;
            Begin(Steps[_step]);
            _left += MathF.Max(Steps[_step].Seconds, 0.05f);
        }
    }

    private void Begin(CycleStep step)
    {
        Animator a = _animator!;
        if (step.Restart != null)
            a.Play(step.Restart);
        if (step.Trigger != null)
        {
            foreach (string t in Triggers)
                a.ResetTrigger(t);
            a.SetTrigger(step.Trigger);
        }
        if (step.Forward is float f)
            a.SetFloat(AnimalControllers.Forward, f);
    }
}

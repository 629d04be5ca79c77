namespace Furrow.Engine;

/// <summary>The kinds of animator parameter; a trigger is a bool that a transition clears when it fires.</summary>
public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition reads its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set (the trigger is consumed when the transition fires).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named value an animator's transitions test.</summary>
public sealed class AnimatorControllerParameter
{
    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }
    public int nameHash { get; }

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name; this.type = type; nameHash = Animator.StringToHash(name);
    }
}

/// <summary>One test of a transition: parameter, mode and threshold.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode { get; }
    public string parameter { get; }
    public float threshold { get; }

    internal int resolvedIndex = -1, resolvedVersion = -1;

    internal AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode; this.threshold = threshold; this.parameter = parameter;
    }
}

/// <summary>
/// A move from one state to another when every condition holds and, with <see cref="hasExitTime"/>, the source reaches
/// <see cref="exitTime"/> (normalised; below 1 it is met once per loop). The fade lasts <see cref="duration"/> seconds
/// (or a fraction of the source's length without <see cref="hasFixedDuration"/>).
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> conditionList = new();
    readonly AnimatorController owner;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState destination)
    {
        this.owner = owner;
        destinationState = destination;
    }

    public AnimatorState destinationState { get; }
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1f;
    public float duration { get; set; } = 0.1f;
    public bool hasFixedDuration { get; set; } = true;
    /// <summary>Where (normalised) the destination starts.</summary>
    public float offset { get; set; }
    /// <summary>
    /// Start the destination where the source is from the other end (1 − its progress): for a pair of clips that play
    /// one motion both ways, so turning back half-way does not jump.
    /// </summary>
    public bool reverseOffset { get; set; }
    /// <summary>For transitions from any state: may fire while already in the destination.</summary>
    public bool canTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditionList.Add(new AnimatorCondition(mode, threshold, parameter));
        owner.Touch();
        return this;
    }

    // A transition with nothing to wait for would fire every frame: it waits for the end of the source instead.
    internal bool WaitsForExit => hasExitTime || conditionList.Count == 0;
}

/// <summary>A state: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> transitionList = new();
    readonly AnimatorController owner;
    bool? loopOverride;
    AnimationClip? clipField;

    internal AnimatorState(AnimatorController owner, AnimatorControllerLayer layer, string name, AnimationClip? clip, int index)
    {
        this.owner = owner; this.layer = layer; this.name = name; clipField = clip; this.index = index;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
    }

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public AnimatorControllerLayer layer { get; }
    internal int index { get; }

    /// <summary>The clip the state plays (none: the state holds the rest pose for a nominal second).</summary>
    public AnimationClip? motion
    {
        get => clipField;
        set { clipField = value; owner.Touch(); }
    }
    public float speed { get; set; } = 1f;
    /// <summary>A float parameter multiplying <see cref="speed"/>, or null.</summary>
    public string? speedParameter { get; set; }
    public string tag { get; set; } = "";

    /// <summary>Repeats (defaults to whether the clip loops); a non-looping state holds its last pose.</summary>
    public bool loop
    {
        get => loopOverride ?? motion?.isLooping ?? false;
        set => loopOverride = value;
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.layer != layer) throw new ArgumentException($"State '{destination.name}' is in another layer than '{name}'", nameof(destination));
        var t = new AnimatorStateTransition(owner, destination);
        transitionList.Add(t);
        owner.Touch();
        return t;
    }

    /// <summary>Seconds of clip time the state covers at speed 1 (1 s for a state with no clip).</summary>
    internal float clipLength => motion != null && motion.length > 0 ? motion.length : 1f;
}

/// <summary>A layer: states with a default, transitions from any state, and a blend weight over the layers below.</summary>
public sealed class AnimatorControllerLayer
{
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorStateTransition> anyList = new();
    readonly AnimatorController owner;

    internal AnimatorControllerLayer(AnimatorController owner, string name, float weight)
    {
        this.owner = owner; this.name = name; defaultWeight = weight;
    }

    public string name { get; }
    public float defaultWeight { get; set; }
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyList;

    /// <summary>The state the layer starts in (the first added unless set).</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) != null) throw new ArgumentException($"Layer '{name}' already has a state '{stateName}'", nameof(stateName));
        var s = new AnimatorState(owner, this, stateName, clip, stateList.Count);
        stateList.Add(s);
        defaultState ??= s;
        owner.Touch();
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(owner, destination);
        anyList.Add(t);
        owner.Touch();
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in stateList) if (s.name == stateName) return s;
        return null;
    }
}

/// <summary>The state machine an animator runs, built in code: parameters, then layers of states and transitions. One controller may drive many animators.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorControllerLayer> layerList = new();
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    /// <summary>Counts structural edits so running animators rebuild.</summary>
    internal int version { get; private set; }
    internal void Touch() => version++;

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        if (parameterIndex.ContainsKey(parameterName)) throw new ArgumentException($"Controller '{name}' already has a parameter '{parameterName}'", nameof(parameterName));
        var p = new AnimatorControllerParameter(parameterName, type);
        parameterIndex[parameterName] = parameterList.Count;
        parameterList.Add(p);
        Touch();
        return p;
    }

    public AnimatorControllerLayer AddLayer(string layerName, float weight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        var l = new AnimatorControllerLayer(this, layerName, layerList.Count == 0 ? 1f : weight);
        layerList.Add(l);
        Touch();
        return l;
    }

    /// <summary>Adds a state to the base layer (created as "Base Layer" if there is none).</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        if (layerList.Count == 0) AddLayer("Base Layer");
        return layerList[0].AddState(stateName, clip);
    }

    internal int IndexOfParameter(string parameterName) => parameterIndex.TryGetValue(parameterName, out int i) ? i : -1;
}

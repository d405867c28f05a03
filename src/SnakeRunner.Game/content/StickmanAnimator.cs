using SnakeRunner.Engine;
using static SnakeRunner.Game.Content.AnimationNames;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The member's state machine: idle until the bool "Run", the triggers "Jump", "Land" and "Dance"
/// from any state, and a landing that goes back to running or standing when it has played.
/// </summary>
public static class StickmanAnimator
{
    public static AnimatorController Create()
    {
        var controller = new AnimatorController();
        AnimatorState idle = controller.AddState(Idle, new AnimationClip(Idle, StickmanPoses.IdleCycle, StickmanPoses.Idle, loop: true));
        AnimatorState run = controller.AddState(Run, new AnimationClip(Run, StickmanPoses.RunCycle, StickmanPoses.Run, loop: true));
        AnimatorState jump = controller.AddState(Jump, new AnimationClip(Jump, StickmanPoses.JumpCycle, StickmanPoses.Jump, loop: true));
        AnimatorState land = controller.AddState(Land, new AnimationClip(Land, StickmanPoses.LandLength, StickmanPoses.Land));
        AnimatorState dance = controller.AddState(Dance, new AnimationClip(Dance, StickmanPoses.DanceCycle, StickmanPoses.Dance, loop: true));
        controller.DefaultState = idle;

        controller.AnyStateTransitions.Add(new AnimatorTransition(dance, [new AnimatorCondition(Dance)]));
        controller.AnyStateTransitions.Add(new AnimatorTransition(land, [new AnimatorCondition(Land)]));
        controller.AnyStateTransitions.Add(new AnimatorTransition(jump, [new AnimatorCondition(Jump)]));
        // A second "Jump" while already flying (the head's jump zone, then the path change) is used up
        // here, so it cannot linger and throw the member back into the air after it lands.
        jump.AddTransition(jump, new AnimatorCondition(Jump));

        idle.AddTransition(run, new AnimatorCondition(Run));
        run.AddTransition(idle, new AnimatorCondition(Run, AnimatorConditionMode.IfNot));
        land.Transitions.Add(new AnimatorTransition(run, [new AnimatorCondition(Run)]) { ExitTime = 1f });
        land.Transitions.Add(new AnimatorTransition(idle, [new AnimatorCondition(Run, AnimatorConditionMode.IfNot)]) { ExitTime = 1f });
        return controller;
    }

    /// <summary>The clip that shows the head member enlarged.</summary>
    public static AnimationClip CreateBigClip() => new(BigStickman, StickmanPoses.BigLength, StickmanPoses.Big);
}

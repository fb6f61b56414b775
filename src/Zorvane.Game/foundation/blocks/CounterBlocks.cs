using System.Numerics;
using QXB_Tools.Variables;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// A counter that completes when it reaches <see cref="MissionNumber"/>: increases and decreases raise their events,
/// and the count reaching the target exactly raises <see cref="MissionCompleted"/>. Not to be confused with the
/// game's missions: this is a designer's counting block.
/// </summary>
/// <remarks>The count may go below zero. Decreases after completion are ignored; a cancelled counter ignores
/// both.</remarks>
public sealed class QXB_Mission : Component
{
    public int MissionNumber;
    public SceneEvent MissionCompleted = new();
    public SceneEvent MissionIncreased = new();
    public SceneEvent MissionDecreased = new();
    public bool MissionCompletedOk;
    public int MissionIncreaserNum;
    public bool MissionsCancel;

    public void MissionIncrease()
    {
        if (MissionsCancel) return;
        MissionIncreaserNum++;
        MissionIncreased.Raise();
        if (MissionIncreaserNum == MissionNumber) MissionComp();
    }

    public void MissionDecrease()
    {
        if (MissionCompletedOk || MissionsCancel) return;
        MissionIncreaserNum--;
        MissionDecreased.Raise();
    }

    public void MissionComp()
    {
        MissionCompleted.Raise();
        MissionCompletedOk = true;
    }

    public void ResetMission()
    {
        MissionCompletedOk = false;
        MissionIncreaserNum = 0;
    }

    public void ResetFunc() => ResetMission();

    /// <summary>Clears a completion (and the count) while the count is below the target.</summary>
    public void CheckMissionCompleteOrNot()
    {
        if (MissionIncreaserNum < MissionNumber) ResetMission();
    }

    public void CancelMissionScript() => MissionsCancel = true;

    public void ActivateAgainMissionScript() => MissionsCancel = false;
}

/// <summary>
/// Raises <see cref="Success"/> when a value lies in [<see cref="MinMaxValue"/>.X, <see cref="MinMaxValue"/>.Y]
/// (bounds included), else <see cref="NotSuccess"/>. Both checks do nothing while this object is inactive.
/// </summary>
public sealed class QXB_IfCheck : Component
{
    /// <summary>The range a designer's slider offers; nothing reads it.</summary>
    public Vector2 DynamicRange = new(-50f, 100f);

    public Vector2 MinMaxValue = new(-10f, 10f);
    public QXBIntVariables? IntValue;
    public QXBFloatVariables? FloatValue;
    public SceneEvent Success = new();
    public SceneEvent NotSuccess = new();

    public void CheckIfTrueOrNot(float value)
    {
        if (SceneObject.ActiveInHierarchy) Raise(value);
    }

    /// <summary>Tests <see cref="IntValue"/> and then <see cref="FloatValue"/>, each that is set: with both, two
    /// events are raised.</summary>
    public void CheckValueIfTrueOrNot()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (EngineObject.Alive(IntValue)) Raise(IntValue.Value);
        if (EngineObject.Alive(FloatValue)) Raise(FloatValue.Value);
    }

    private void Raise(float value)
    {
        if (MinMaxValue.X <= value && value <= MinMaxValue.Y) Success.Raise();
        else NotSuccess.Raise();
    }
}

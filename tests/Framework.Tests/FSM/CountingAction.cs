using Framework.Tools.FSM;

namespace Framework.Tests.FSM;

/// <summary>Counts its calls; finished once it has been updated <see cref="FinishAfter"/> times since it was entered.</summary>
internal sealed class CountingAction : FSMAction
{
    public int FinishAfter = 1;
    public string Label = "";
    public int Enters, Updates, Exits, UpdatesSinceEnter;
    public List<string>? Log;

    public override bool IsFinished => UpdatesSinceEnter >= FinishAfter;

    public FSMController? Owner => Controller;

    public override void OnEnter()
    {
        Enters++;
        UpdatesSinceEnter = 0;
        Log?.Add("enter " + Label);
    }

    public override void OnUpdate()
    {
        Updates++;
        UpdatesSinceEnter++;
    }

    public override void OnExit()
    {
        Exits++;
        Log?.Add("exit " + Label);
    }
}

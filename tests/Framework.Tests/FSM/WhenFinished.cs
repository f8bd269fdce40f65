using Framework.Tools.FSM;

namespace Framework.Tests.FSM;

/// <summary>Holds once the state's action is finished.</summary>
internal sealed class WhenFinished : FSMCondition
{
    public override bool Check() => Action?.IsFinished == true;
}

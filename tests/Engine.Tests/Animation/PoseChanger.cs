using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>
/// Changes its figure's animator and clip player once a frame in a pattern of its own: in its tick (then, if asked,
/// has the figure applied at once), or in its late tick, after the frame's poses.
/// </summary>
public sealed class PoseChanger : Behaviour
{
    public Animator? Animator;
    public ClipPlayer? Player;
    public Figure? Figure;
    public bool InTick;
    public bool ApplyAtOnce;
    public int Frame;

    protected internal override void OnTick()
    {
        if (!InTick)
            return;
        Change();
        if (ApplyAtOnce)
            Figure!.ApplyNow();
    }

    protected internal override void OnLateTick()
    {
        if (!InTick)
            Change();
    }

    public void Change()
    {
        Frame++;
        Animator!.SetFloat("Velocity", Frame % 20 < 10 ? 0.1f : 1.2f);
        if (Frame % 15 == 0)
            Player!.CrossFade(Frame % 30 == 0 ? "Idle" : "Moving", 0.2f);
        if (Frame % 40 == 0)
            Animator.Play("Victory", 0, 0.3f);
        if (Frame % 40 == 20)
            Animator.CrossFade("Motion", 0.5f);
    }
}

using Engine.Core;
using Framework.UI.Structure.Base.Model;
using Framework.UI.Structure.Base.View;
using Framework.Utils.UI;

namespace Framework.Demo;

/// <summary>The demo's second screen, holding a paged scroll view; cached, so its page survives between visits.</summary>
public sealed class SecondDemoPage : Page<PageModel>
{
    [Authored] private ScrollRectSnapping? _pager = null;
    private bool _pagerReady;

    public ScrollRectSnapping? Pager => _pager;

    // The pages can only be laid out once the screen is active under the canvas.
    public override void OnEnter()
    {
        base.OnEnter();
        if (!_pagerReady && _pager is not null)
        {
            _pager.Init();
            _pagerReady = true;
        }
    }
}

using Framework.UI.Structure.Base.Model;
using Framework.UI.Structure.Base.View;

namespace Source.UI.Pages;

// Placeholder until the pages are built.
public sealed class FailurePage : Page<PageModel>
{
}

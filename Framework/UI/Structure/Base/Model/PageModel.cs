namespace Framework.UI.Structure.Base.Model;

/// <summary>The configuration asset a page reads its settings from; pages derive their own.</summary>
public class PageModel
{
}

namespace Engine.Animation;

/// <summary>What an animator state plays: one clip, a blend of clips by a parameter, or a clip picked by a parameter.</summary>
public abstract class Motion
{
}

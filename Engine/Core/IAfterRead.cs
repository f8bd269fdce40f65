namespace Engine.Core;

/// <summary>Implemented by authored records and components that rebuild derived state once their fields are read.</summary>
public interface IAfterRead
{
    void OnAfterRead();
}

/*
 * Numbers two values for the tests: Walk 0, Run 1.
 */
namespace Engine.Tests.Core;

public enum Mode
{
    Walk,
    Run,
}

using Fusewick.Engine;

/// <summary>The mission's touch overlay; here only the switcher it drives.</summary>
public sealed class MobileInputCanvas : Behaviour
{
    public SinglePlayerRoleSwitcher? roleSwitcher;
}

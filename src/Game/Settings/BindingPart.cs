namespace Game.Settings;

/// <summary>Which part of an action a row of the controls page binds: a button, or an axis's negative or positive side.</summary>
public enum BindingPart
{
    Button,
    Negative,
    Positive,
}

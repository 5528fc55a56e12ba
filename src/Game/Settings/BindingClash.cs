namespace Game.Settings;

/// <summary>A new binding that another action of the same kind (play or menu) already had: that action now has <see cref="Given"/> instead.</summary>
public readonly record struct BindingClash(BindingRow Other, InputSource Taken, InputSource Given);

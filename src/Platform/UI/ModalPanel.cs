namespace NightShift.Platform;

/// <summary>
/// Marks a UI object (a canvas or a panel in one) as modal: while it is shown, it takes every click and
/// every shortcut. Only what lies inside it, or is drawn after it, reacts; a click anywhere else lands on
/// the panel and does nothing, and buttons below neither highlight nor answer their keys. With several
/// shown, the one drawn last rules.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <inheritdoc/>
    internal override bool ShapesUi => true;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Ui.AddModal(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Ui.RemoveModal(this);
}

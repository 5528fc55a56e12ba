using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Game.Flow;

/// <summary>A dialog panel of the main menu: animates in when enabled, out on <see cref="Close"/>.</summary>
public sealed class Qorm_DialogUI : Component
{
    /// <summary>Bool parameter of the show animation.</summary>
    public string AnimationParamenter = "show";

    /// <summary>The dialog's message.</summary>
    public UiText? mText;

    public AnimationController? m_Animator;

    protected override void OnEnable() => m_Animator?.SetBool(AnimationParamenter, true);

    /// <summary>Sets the message.</summary>
    public void SetText(string text)
    {
        if (mText is not null)
        {
            mText.Text = text;
        }
    }

    /// <summary>Plays the hide animation and deactivates the dialog when it ends; at once without a controller.</summary>
    public void Close()
    {
        if (m_Animator is null)
        {
            Object.SetActive(false);
            return;
        }
        m_Animator.SetBool(AnimationParamenter, false);
        Invoke(nameof(Desactive), m_Animator.GetCurrentState(0).Length);
    }

    /// <summary>Deactivates the dialog's object.</summary>
    public void Desactive() => Object.SetActive(false);
}

using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// One button of the account screen: checks the form and calls the account handler when the
/// finger comes up (not after a drag that has not ended). A password reset says that the mail
/// was sent only once the server has sent it.
/// </summary>
public sealed class AccountButton : Component
{
    public enum ActionType { SignIn = 0, SignOut = 1, ResetPassword = 2, SignUp = 3, SignUpPopUp = 4 }

    /// <summary>Shortest user name accepted at sign-up (the English message asks for more than five characters).</summary>
    public const int MinUserNameLength = 6;

    /// <summary>Shortest password accepted at sign-up.</summary>
    public const int MinPasswordLength = 6;

    public const double FadeInSeconds = 0.5;

    public bool Dragging;
    public ActionType actiontype;
    public AccountHandler? accountHandler;
    public TextInput? EmailLabel, PasswordLabel, UserName;
    public GameObject? NotificationPanel;
    public Label? NotificationLabel;
    public Label? StatusLabel;
    public GameObject? SignUpPanel;
    public bool ShowAlreadyHaveAccount;
    public GameObject? AlreadyHaveAccount;

    public override void OnDragStart() => Dragging = true;

    public override void OnDragEnd() => Dragging = false;

    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled || Dragging) return;
        _ = Act();
    }

    /// <summary>What the button does; the task ends when the handler's request has (tests wait on it).</summary>
    public async Task Act()
    {
        var handler = accountHandler;
        string email = EmailLabel?.Value ?? "", password = PasswordLabel?.Value ?? "", name = UserName?.Value ?? "";
        switch (actiontype)
        {
            case ActionType.SignIn:
                if (handler == null) return;
                var signIn = handler.SigninWithEmailAsync(email, password);
                if (PasswordLabel != null) PasswordLabel.Value = "";
                await signIn;
                break;
            case ActionType.SignOut:
                handler?.SignOut();
                break;
            case ActionType.ResetPassword:
                if (!email.Contains('@', StringComparison.Ordinal))
                {
                    Notify(AccountHandler.Message(AccountHandler.ValidEmailRow));
                    return;
                }
                if (handler == null) return;
                if (await handler.SendPasswordResetEmail(email)) Notify(AccountHandler.Message(AccountHandler.ResetSentRow));
                break;
            case ActionType.SignUp:
                string? refusal =
                    !email.Contains('@', StringComparison.Ordinal) ? AccountHandler.Message(AccountHandler.ValidEmailRow)
                    : password.Length < MinPasswordLength ? AccountHandler.Message(AccountHandler.PasswordLengthRow)
                    : name.Length < MinUserNameLength ? AccountHandler.Message(AccountHandler.UserNameLengthRow)
                    : null;
                if (refusal != null)
                {
                    if (StatusLabel != null) StatusLabel.Text = refusal;
                    return;
                }
                if (handler == null) return;
                handler.displayName = name;
                await handler.CreateUserWithEmailAsync(email, password);
                break;
            case ActionType.SignUpPopUp:
                AlreadyHaveAccount?.SetActive(ShowAlreadyHaveAccount);
                if (SignUpPanel != null)
                {
                    SignUpPanel.SetActive(true);
                    TweenAlpha.Begin(SignUpPanel, FadeInSeconds, 1);
                }
                break;
        }
    }

    private void Notify(string text)
    {
        if (NotificationLabel != null) NotificationLabel.Text = text;
        if (NotificationPanel != null) TweenAlpha.Begin(NotificationPanel, FadeInSeconds, 1);
    }
}

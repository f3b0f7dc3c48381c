using Quorvane.Platform;
using static Quorvane.UiKit;

namespace Quorvane;

public static partial class MainScene
{
    /// <summary>Panel depths: the account card above the menu, its sign-up card and its notice above that.</summary>
    private const int AccountDepth = MenuDepth + 2, SignUpDepth = MenuDepth + 4, AccountNoticeDepth = MenuDepth + 6;

    /// <summary>The account screen's handles.</summary>
    public sealed class AccountParts
    {
        public GameObject Services = null!;
        public CloudServicesStart Start = null!;
        public AccountHandler Handler = null!;
        public CloudChartStore Store = null!;
        public Panel Panel = null!, SignUpPanel = null!, Notification = null!;
        public GameObject MenuButton = null!, Close = null!, SignedInPanel = null!, SignedOutPanel = null!;
        public GameObject CloudIconYes = null!, CloudIconNo = null!, AlreadyHaveAccount = null!;
        public TextInput Email = null!, Password = null!, SignUpEmail = null!, SignUpPassword = null!, UserName = null!;
        public AccountButton SignIn = null!, SignOut = null!, Reset = null!, SignUp = null!, SignUpPopUp = null!;
        public Label SignedInLabel = null!, StatusLabel = null!, NotificationLabel = null!;
    }

    /// <summary>
    /// The account: a card opened from the menu, with the signed-out form (sign in, password
    /// reset, a way to the sign-up card) or the signed-in user and the sign-out button, the cloud
    /// on/off mark, and a notice for the handler's messages. The cloud start-up, the account
    /// handler and the cloud chart store share one object.
    /// </summary>
    private static void BuildAccount(Scene scene, Parts parts)
    {
        var a = new AccountParts();
        parts.Account = a;
        a.Services = Obj(scene, "CloudServices", null);
        a.Start = a.Services.AddComponent<CloudServicesStart>();
        a.Handler = a.Services.AddComponent<AccountHandler>();
        a.Store = a.Services.AddComponent<CloudChartStore>();

        const float w = 900, h = 1100, y = 40, top = y + h / 2;
        var (card, panel) = Card(scene, "AccountPanel", 0, y, w, h, FieldEdge, AccountDepth, inset: 4);
        card.SetActive(false);
        a.Panel = panel;
        Text(scene, "Title", card, 0, top - 70, 600, 60, "[b]Account[/b]", 44, Accent, TextAlignment.Center, depth: 3);
        a.Close = ButtonFace(scene, "AccountClose", card, w / 2 - 55, top - 55, 70, 70, "×", 40, Paper, Ink, depth: 4).GameObject;
        a.Close.AddComponent(new MenuPopUp { PopUpPanel = panel, condition = MenuPopUp.Condition.FadeOut });

        a.CloudIconYes = CloudMark(scene, card, "CloudIconYes", "Cloud on", Accent, Paper, 0, top - 135);
        a.CloudIconNo = CloudMark(scene, card, "CloudIconNo", "Cloud off", FieldEdge, Dim, 0, top - 135);
        a.CloudIconYes.SetActive(false);

        // Signed out: e-mail and password, sign in, reset, and the way to a new account.
        a.SignedOutPanel = Obj(scene, "SignedOutPanel", card);
        a.Email = AccountField(scene, a.SignedOutPanel, "Email", "E-mail", 360, masked: false);
        a.Password = AccountField(scene, a.SignedOutPanel, "Password", "Password", 200, masked: true);
        a.SignIn = AccountAction(scene, a.SignedOutPanel, "SignInButton", "[b]Sign in[/b]", 0, 60, 340, 90, Accent, Paper, AccountButton.ActionType.SignIn);
        a.Reset = AccountAction(scene, a.SignedOutPanel, "ResetButton", "Forgot the password?", 0, -50, 420, 66, FieldEdge, Ink, AccountButton.ActionType.ResetPassword);
        Text(scene, "NoAccount", a.SignedOutPanel, 0, -170, 700, 44, "No account yet?", 28, Dim, TextAlignment.Center, depth: 3);
        a.SignUpPopUp = AccountAction(scene, a.SignedOutPanel, "SignUpPopUpButton", "Create an account", 0, -240, 420, 76, FieldEdge, Ink, AccountButton.ActionType.SignUpPopUp);
        a.SignUpPopUp.ShowAlreadyHaveAccount = true;

        // Signed in: who, and the way out.
        a.SignedInPanel = Obj(scene, "SignedInPanel", card);
        // Filled by the handler with "User: " and the address, so it is no fixed label.
        a.SignedInLabel = Text(scene, "SignedInLabel", a.SignedInPanel, 0, 300, 800, 60, "", 32, Ink, TextAlignment.Center, depth: 3);
        a.SignOut = AccountAction(scene, a.SignedInPanel, "SignOutButton", "[b]Sign out[/b]", 0, 160, 340, 90, Accent, Paper, AccountButton.ActionType.SignOut);
        a.SignedInPanel.SetActive(false);

        BuildSignUpCard(scene, a);
        BuildAccountNotice(scene, a, y - h / 2 + 150);

        foreach (var button in new[] { a.SignIn, a.SignOut, a.Reset, a.SignUpPopUp, a.SignUp })
        {
            button.accountHandler = a.Handler;
            button.NotificationPanel = a.Notification.GameObject;
            button.NotificationLabel = a.NotificationLabel;
            button.StatusLabel = a.StatusLabel;
            button.SignUpPanel = a.SignUpPanel.GameObject;
            button.AlreadyHaveAccount = a.AlreadyHaveAccount;
        }
        foreach (var button in new[] { a.SignIn, a.Reset }) { button.EmailLabel = a.Email; button.PasswordLabel = a.Password; }
        a.SignUp.EmailLabel = a.SignUpEmail;
        a.SignUp.PasswordLabel = a.SignUpPassword;
        a.SignUp.UserName = a.UserName;

        var h2 = a.Handler;
        h2.SignedInPanel = a.SignedInPanel;
        h2.SignedOutPanel = a.SignedOutPanel;
        h2.SignedInLabel = a.SignedInLabel;
        h2.CloudIconYes = a.CloudIconYes;
        h2.CloudIconNo = a.CloudIconNo;
        h2.SignUpPanel = a.SignUpPanel.GameObject;
        h2.NotificationPanel = a.Notification.GameObject;
        h2.NotificationLabel = a.NotificationLabel;
        h2.StatusLabel = a.StatusLabel;

        // The menu leads here: it closes and the account card fades in.
        var menu = parts.MenuPanel.GameObject;
        var open = ButtonFace(scene, "AccountButton", menu, 27, -248, 300, 50, "Account", 26, FieldEdge, Ink, depth: 4);
        open.GameObject.AddComponent(new MenuPopUp { PopUpPanel = parts.MenuPanel, condition = MenuPopUp.Condition.FadeOut });
        open.GameObject.AddComponent(new ShowPanel { Target = panel });
        a.MenuButton = open.GameObject;
    }

    /// <summary>The sign-up card: e-mail, password and user name, its status line, and the way back to sign-in.</summary>
    private static void BuildSignUpCard(Scene scene, AccountParts a)
    {
        const float w = 900, h = 1100, y = 40, top = y + h / 2;
        var (card, panel) = Card(scene, "SignUpPanel", 0, y, w, h, Accent, SignUpDepth, inset: 8);
        card.SetActive(false);
        a.SignUpPanel = panel;
        Text(scene, "Title", card, 0, top - 70, 600, 60, "[b]Create an account[/b]", 40, Accent, TextAlignment.Center, depth: 3);
        var close = ButtonFace(scene, "SignUpClose", card, w / 2 - 55, top - 55, 70, 70, "×", 40, Paper, Ink, depth: 4);
        close.GameObject.AddComponent<FadeOutOnRelease>().Target = panel;
        a.SignUpEmail = AccountField(scene, card, "SignUpEmail", "E-mail", 380, masked: false);
        a.SignUpPassword = AccountField(scene, card, "SignUpPassword", "Password", 230, masked: true);
        a.UserName = AccountField(scene, card, "UserName", "User name", 80, masked: false);
        a.SignUp = AccountAction(scene, card, "SignUpButton", "[b]Sign up[/b]", 0, -60, 340, 90, Accent, Paper, AccountButton.ActionType.SignUp);
        a.StatusLabel = Text(scene, "StatusLabel", card, 0, -160, 760, 80, "", 28, Design, TextAlignment.Center, depth: 3);
        var already = ButtonFace(scene, "AlreadyHaveAccount", card, 0, -300, 560, 70, "Already have an account? Sign in", 26, FieldEdge, Ink, depth: 4);
        already.GameObject.AddComponent<FadeOutOnRelease>().Target = panel;
        a.AlreadyHaveAccount = already.GameObject;
    }

    /// <summary>The notice of the account screen: a message that fades in and is closed by a tap.</summary>
    private static void BuildAccountNotice(Scene scene, AccountParts a, float y)
    {
        var holder = Obj(scene, "AccountNotification", null, 0, y);
        var panel = holder.AddComponent<Panel>();
        panel.Depth = AccountNoticeDepth;
        panel.Alpha = 0;
        var frame = Box(scene, "Frame", holder, 0, 0, 820, 200, Accent, depth: 0);
        frame.HitTarget = true;
        frame.GameObject.AddComponent<FadeOutOnRelease>().Target = panel;
        Box(scene, "Face", holder, 0, 0, 812, 192, Paper, depth: 1).HitTarget = false;
        a.NotificationLabel = Text(scene, "NotificationLabel", holder, 0, 0, 760, 170, "", 28, Ink, TextAlignment.Center, depth: 2);
        a.Notification = panel;
    }

    /// <summary>A caption and a boxed text input under it.</summary>
    private static TextInput AccountField(Scene scene, GameObject parent, string name, string caption, float y, bool masked)
    {
        Text(scene, name + "Caption", parent, 0, y + 50, 700, 40, caption, 26, Dim, depth: 3);
        var input = Input(scene, name, parent, 0, y, 700, 76, 30, depth: 3, limit: 100);
        input.Masked = masked;
        return input;
    }

    private static AccountButton AccountAction(Scene scene, GameObject parent, string name, string caption, float x, float y, float w, float h,
        Color face, Color text, AccountButton.ActionType action)
    {
        var box = ButtonFace(scene, name, parent, x, y, w, h, caption, 30, face, text, depth: 4);
        return box.GameObject.AddComponent(new AccountButton { actiontype = action });
    }

    /// <summary>The cloud mark: a small tinted box with a word, shown on or off.</summary>
    private static GameObject CloudMark(Scene scene, GameObject parent, string name, string caption, Color face, Color text, float x, float y)
    {
        var box = Box(scene, name, parent, x, y, 320, 50, face, depth: 3);
        box.HitTarget = false;
        Text(scene, "Caption", box.GameObject, 0, 0, 310, 44, caption, 24, text, TextAlignment.Center, depth: 4);
        return box.GameObject;
    }
}

/// <summary>Shows a hidden panel and fades it in when the finger comes up on this button.</summary>
public sealed class ShowPanel : Component
{
    public Panel? Target;

    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled || Target == null) return;
        Target.GameObject.SetActive(true);
        TweenAlpha.Begin(Target.GameObject, MenuPopUp.FadeInSeconds, 1);
    }
}

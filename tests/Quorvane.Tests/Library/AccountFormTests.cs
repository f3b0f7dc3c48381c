/*
 * Presses account buttons against a scene built by hand and reads the outcome from two labels, the
 * input fields and the handler. The constructor wires one AccountHandler, its labels and three
 * inputs, and Button gives each new AccountButton those same objects, so a test fills the inputs
 * first and then acts. Settings point at a temporary folder and no cloud is configured, which is
 * why an accepted form ends in the cloud-off text. The remaining tests call the redaction,
 * configuration and address checks directly, or use one input with a label.
 */
using Quorvane.Platform;
using Quorvane.Platform.Cloud;
using Quorvane.Tests.Engine;
using Type = Quorvane.AccountButton.ActionType;

namespace Quorvane.Tests.Library;

/// <summary>The account form's own checks, the cloud's configuration and the log's redaction; no server.</summary>
public sealed class AccountFormTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly IDisposable _settings;
    private readonly Scene _scene = new();
    private readonly AccountHandler _handler;
    private readonly Label _status, _notice;
    private readonly TextInput _email, _password, _name;

    public AccountFormTests()
    {
        // Settings are redirected before the cloud components are created, so that whatever they
        // read or store stays in the temporary folder.
        _settings = Settings.Use(SettingsStore.InFolder(_folder.Path));
        var services = _scene.CreateObject("CloudServices");
        services.AddComponent<CloudServicesStart>();
        _handler = services.AddComponent<AccountHandler>();
        services.AddComponent<CloudChartStore>();
        _status = _scene.CreateObject("Status").AddComponent<Label>();
        _notice = _scene.CreateObject("Notice").AddComponent<Label>();
        // The buttons get this same label, so a text in _notice can come from the button or from
        // the handler.
        _handler.NotificationLabel = _notice;
        _email = _scene.CreateObject("Email").AddComponent<TextInput>();
        _password = _scene.CreateObject("Password").AddComponent<TextInput>();
        _name = _scene.CreateObject("Name").AddComponent<TextInput>();
    }

    /// <summary>
    /// The settings are released before the folder they are stored in is deleted.
    /// </summary>
    public void Dispose()
    {
        _settings.Dispose();
        _folder.Dispose();
    }

    private AccountButton Button(Type type) => _scene.CreateObject(type.ToString()).AddComponent(new AccountButton
    {
        actiontype = type, accountHandler = _handler, EmailLabel = _email, PasswordLabel = _password, UserName = _name,
        StatusLabel = _status, NotificationLabel = _notice,
    });

    /// <summary>
    /// Five characters are too few and six are enough, for the password (12345, 123456) as for the
    /// name (Ada L, Ada Lo). The third row breaks both rules and must report the password, which
    /// pins the order of those two checks. A row of -1 means that the form is accepted.
    /// </summary>
    [Theory]
    [InlineData("ada.example.org", "secret-1", "Ada Lovelace", AccountHandler.ValidEmailRow)]
    [InlineData("ada@example.org", "12345", "Ada Lovelace", AccountHandler.PasswordLengthRow)]
    [InlineData("ada@example.org", "", "", AccountHandler.PasswordLengthRow)]
    [InlineData("ada@example.org", "123456", "Ada L", AccountHandler.UserNameLengthRow)]
    [InlineData("ada@example.org", "123456", "Adam", AccountHandler.UserNameLengthRow)]
    [InlineData("ada@example.org", "123456", "Ada Lo", -1)]
    public async Task Sign_up_checks_address_password_and_name_in_that_order(string email, string password, string name, int row)
    {
        _email.Value = email; _password.Value = password; _name.Value = name;
        await Button(Type.SignUp).Act();
        if (row < 0)
        {
            Assert.Equal("", _status.Text);
            // The name reaches the handler only after the checks have passed; in the refused cases
            // below it must still be empty.
            Assert.Equal(name, _handler.displayName);
            // With the cloud off, the handler sends nothing and says so.
            Assert.Equal(AccountHandler.CloudOffText, _notice.Text);
        }
        else
        {
            Assert.Equal(AccountHandler.Message(row), _status.Text);
            Assert.Equal("", _handler.displayName);
        }
    }

    [Fact]
    public async Task A_reset_without_at_sign_asks_for_a_valid_address_and_a_sign_in_clears_the_password()
    {
        // A reset reports a bad address in the notice label, where a sign-up uses the status
        // label.
        _email.Value = "no-at-sign";
        await Button(Type.ResetPassword).Act();
        Assert.Equal(AccountHandler.Message(AccountHandler.ValidEmailRow), _notice.Text);

        _email.Value = "ada@example.org";
        _password.Value = "secret-1";
        await Button(Type.SignIn).Act();
        // The password field is emptied even though no server answered the sign-in.
        Assert.Equal("", _password.Value);
    }

    [Fact]
    public void A_release_after_a_drag_that_has_not_ended_does_nothing()
    {
        // A reset with a bad address leaves a visible message, so an empty notice proves that the
        // button did not act.
        _email.Value = "no-at-sign";
        var button = Button(Type.ResetPassword);
        button.OnDragStart();
        // OnPress(false) is the release. It is ignored while the drag is open, and the same call
        // acts after OnDragEnd. Nothing is awaited here, so the message has to be written before
        // OnPress returns.
        button.OnPress(false);
        Assert.Equal("", _notice.Text);
        button.OnDragEnd();
        button.OnPress(false);
        Assert.Equal(AccountHandler.Message(AccountHandler.ValidEmailRow), _notice.Text);
    }

    [Theory]
    [InlineData("ada@example.org", "a***@example.org")]
    [InlineData("x@y", "x***@y")]
    [InlineData("no-at-sign", "n***")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Addresses_keep_their_first_letter_and_domain_in_the_log(string? email, string logged) =>
        Assert.Equal(logged, Redact.Email(email));

    [Fact]
    public void User_ids_keep_two_characters_in_the_log() =>
        Assert.Equal(("3w***", "ab***", ""), (Redact.UserId("3wQk9Lm2"), Redact.UserId("ab"), Redact.UserId(null)));

    [Fact]
    public void The_cloud_is_configured_by_option_then_environment_then_setting_and_off_by_default()
    {
        var env = new Dictionary<string, string?> { [CloudServices.UrlVariable] = "https://env.example/parse", [CloudServices.AppIdVariable] = "env-id" };
        var set = new Dictionary<string, string?> { [CloudServices.UrlSetting] = "https://set.example/parse", [CloudServices.AppIdSetting] = "set-id" };
        // Stands for a source in which nothing is set, whatever name is asked for.
        string? None(string _) => null;
        Assert.Null(CloudServices.Resolve(null, null, None, None));
        // A blank option counts as not given, so the search goes on to the next source.
        Assert.Null(CloudServices.Resolve("  ", null, None, None));
        // All three sources have values here and the option wins. The next two lines take away one
        // source at a time, so the environment wins next and the setting last.
        Assert.Equal(new CloudConfig("http://127.0.0.1:1337/parse", "opt"), CloudServices.Resolve("http://127.0.0.1:1337/parse", "opt", env.GetValueOrDefault, set.GetValueOrDefault));
        Assert.Equal(new CloudConfig("https://env.example/parse", "env-id"), CloudServices.Resolve(null, null, env.GetValueOrDefault, set.GetValueOrDefault));
        Assert.Equal(new CloudConfig("https://set.example/parse", "set-id"), CloudServices.Resolve(null, null, None, set.GetValueOrDefault));
    }

    /// <summary>
    /// Plain http is accepted for the loopback names alone. Credentials or a query in the address
    /// are refused even over https, and text that is no address gives false instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("https://cloud.example.org/parse", true)]
    [InlineData("http://127.0.0.1:1337/parse", true)]
    [InlineData("http://localhost:1337/parse", true)]
    [InlineData("http://cloud.example.org/parse", false)]
    [InlineData("https://user:pw@cloud.example.org/parse", false)]
    [InlineData("https://cloud.example.org/parse?x=1", false)]
    [InlineData("ftp://cloud.example.org/parse", false)]
    [InlineData("not a url", false)]
    public void Passwords_travel_only_over_https_or_to_this_computer(string url, bool accepted) =>
        Assert.Equal(accepted, ParseCloudService.IsAcceptableAddress(url, out _));

    [Fact]
    public void A_masked_input_shows_dots_and_keeps_its_text()
    {
        // The input shows its text through the label on its own object, so the label is added
        // there and not on an object of its own.
        var label = _password.GameObject.AddComponent<Label>();
        _password.Masked = true;
        _password.Value = "secret-1";
        // One mask character stands for each of the eight characters of secret-1.
        Assert.Equal(new string(TextInput.MaskCharacter, 8), label.Text);
        Assert.Equal("secret-1", _password.Value);
    }
}

namespace NovaPatrol.Scripts.Tests;

/// <summary>The consent request at start-up and what becomes of its errors.</summary>
public sealed class ConsentTests
{
    // update error, form error, form asked for, errors logged
    public static TheoryData<string?, string?, bool, string[]> Cases => new()
    {
        { null, null, true, [] },
        { "offline", null, false, ["consent information update failed: offline"] },
        { null, "form unavailable", true, ["consent form failed: form unavailable"] },
        // A failed update shows no form, so the form's own error never comes up.
        { "offline", "form unavailable", false, ["consent information update failed: offline"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Consent_errors_go_to_the_error_log(string? updateError, string? formError, bool formAsked, string[] logged)
    {
        var f = new AdsFixture(0);
        f.Consent.UpdateError = updateError;
        f.Consent.FormError = formError;
        f.Call("startAdsAndConsent");
        f.Run(1);

        Assert.Equal(formAsked ? ["update", "form"] : ["update"], f.Consent.Calls.Select(c => c.What));
        Assert.Equal(logged, f.Log.Errors);
        // The ads do not depend on the answer.
        Assert.Equal(1, f.Ads.Count("initialize"));
        Assert.Single(f.Ads.Banners);
    }
}

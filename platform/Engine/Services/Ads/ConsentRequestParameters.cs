/*
 * Carries the under-age flag into IConsentService.Update; it is false unless set.
 */
namespace NovaPatrol.Engine;

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
}

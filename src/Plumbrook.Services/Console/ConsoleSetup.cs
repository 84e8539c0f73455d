using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Mvc.ApplicationModels;
using Microsoft.AspNetCore.Mvc.ApplicationParts;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>
/// The operators' console under "/console/": Razor Pages behind a session cookie, registered only when the setting
/// turns it on. Everything it keeps is in the database (operators, lockouts, the audit log, the key ring that signs
/// its cookies and forms), so any instance behind the balancer serves any operator.
/// </summary>
internal static class ConsoleSetup
{
    public const string Prefix = "/console";
    const string CookieName = "plumbrook-console";
    const string FormCookieName = "plumbrook-console-form";
    static readonly TimeSpan SessionLength = TimeSpan.FromHours(8);
    static readonly TimeSpan KeyLifetime = TimeSpan.FromDays(90);

    public static void Register(WebApplicationBuilder builder, SqlDatabase database, ServicesSettings settings)
    {
        var clock = settings.ConsoleClock;
        builder.Services.AddSingleton(new OperatorAccounts(database, clock));
        builder.Services.AddSingleton(new AuditLog(database, clock));
        builder.Services.AddSingleton(new ConsoleBooks(database, clock));
        builder.Services.AddDataProtection()
            .SetApplicationName("plumbrook-console")
            .SetDefaultKeyLifetime(KeyLifetime);
        builder.Services.Configure<KeyManagementOptions>(options =>
        {
            options.XmlRepository = new DatabaseKeyRing(database);
            options.XmlEncryptor = new KeyRingProtection(KeyRingProtection.KeyFrom(settings.ServiceToken));
        });

        builder.Services.AddRazorPages(options =>
            {
                options.RootDirectory = "/Console";
                options.Conventions.AuthorizeFolder("/");
                options.Conventions.AllowAnonymousToPage("/SignIn");
                options.Conventions.AddFolderRouteModelConvention("/", UnderPrefix);
                options.Conventions.ConfigureFilter(new FormRefusal());
            })
            // The pages are compiled into this assembly, which is not the entry one when the app or a test hosts it.
            .ConfigureApplicationPartManager(parts =>
            {
                parts.ApplicationParts.Clear();
                var assembly = typeof(ConsoleSetup).Assembly;
                foreach (var part in ApplicationPartFactory.GetApplicationPartFactory(assembly).GetApplicationParts(assembly))
                    parts.ApplicationParts.Add(part);
            });
        builder.Services.AddAntiforgery(options =>
        {
            options.Cookie.Name = FormCookieName;
            options.Cookie.Path = Prefix;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        builder.Services.AddAuthorization();
        builder.Services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(options =>
        {
            options.Cookie.Name = CookieName;
            options.Cookie.Path = Prefix;
            options.Cookie.HttpOnly = true;
            options.Cookie.SameSite = SameSiteMode.Strict;
            // Secure whenever the operator came in over https, at the balancer too (its forwarded proto is honoured).
            options.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            options.ExpireTimeSpan = SessionLength;
            options.SlidingExpiration = true;
            options.LoginPath = Prefix + "/signin";
            options.LogoutPath = Prefix + "/signout";
            options.AccessDeniedPath = Prefix + "/signin";
            options.Events.OnValidatePrincipal = EndRemovedOperatorsSessionAsync;
        });
    }

    /// <summary>After the failure answers: the forwarded proto for the console's paths, the sign-in check, the pages.</summary>
    public static void Use(WebApplication app)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedProto };
        // The balancer's address is not known here; a forged proto can only make the cookies stricter.
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        app.UseWhen(context => context.Request.Path.StartsWithSegments(Prefix), console =>
        {
            console.UseForwardedHeaders(forwarded);
            console.Use(PageHeaders);
        });
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapRazorPages();
        ConsoleAssets.Map(app);
    }

    /// <summary>
    /// Makes the first key of a new ring under the schema lock, before any request: instances starting together
    /// would otherwise each make one, and each sign cookies with a key the others do not know yet.
    /// </summary>
    public static Task EnsureKeyAsync(WebApplication app, SqlDatabase database, CancellationToken ct)
    {
        var keys = app.Services.GetRequiredService<IKeyManager>();
        return database.WriteAsync(async (connection, transaction) =>
        {
            if (database.SchemaLock.Length > 0)
                await Sql.ExecuteAsync(connection, transaction, database.SchemaLock, ct);
            DatabaseKeyRing.StoreWithin(connection, transaction, () => MakeFirstKey(keys));
            return true;
        }, ct);
    }

    static void MakeFirstKey(IKeyManager keys)
    {
        var now = DateTimeOffset.UtcNow;
        if (!keys.GetAllKeys().Any(key => !key.IsRevoked && key.ActivationDate <= now && key.ExpirationDate > now + TimeSpan.FromDays(2)))
            keys.CreateNewKey(now, now + KeyLifetime);
    }

    static void UnderPrefix(PageRouteModel page)
    {
        foreach (var selector in page.Selectors)
            if (selector.AttributeRouteModel is { } route)
                route.Template = AttributeRouteModel.CombineTemplates(Prefix.TrimStart('/'), route.Template);
    }

    static Task PageHeaders(HttpContext context, Func<Task> next)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = "default-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        // As the anti-forgery check sets them on pages with a form, so it need not override (and warn of) ours.
        headers.CacheControl = "no-cache, no-store";
        headers.Pragma = "no-cache";
        return next();
    }

    static async Task EndRemovedOperatorsSessionAsync(CookieValidatePrincipalContext context)
    {
        var accounts = context.HttpContext.RequestServices.GetRequiredService<OperatorAccounts>();
        string? name = context.Principal?.Identity?.Name;
        string? stamp = context.Principal?.FindFirstValue(ConsoleOperator.StampClaim);
        if (name is null || stamp is null || await accounts.StampAsync(name, context.HttpContext.RequestAborted) != stamp)
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        }
    }
}

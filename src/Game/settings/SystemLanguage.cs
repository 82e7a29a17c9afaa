/// <summary>The interface language the system's locale asks for: LC_ALL, then LC_MESSAGES, then LANG; Japanese for "ja", English otherwise.</summary>
public static class SystemLanguage
{
    public static Language FromEnvironment() => FromLocale(Environment.GetEnvironmentVariable);

    public static Language FromLocale(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return value.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? Language.Japanese : Language.English;
        }
        return Language.English;
    }
}

namespace Vantiro.Engine.Storage;

/// <summary>The protected credential store: a few string entries kept encrypted at rest.</summary>
public interface ICredentialStore
{
    string? Get(string key);
    void Set(string key, string value);
    bool Has(string key);
    void DeleteAll();
    void Save();
}

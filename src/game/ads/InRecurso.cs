namespace TopBins.Game;

/// <summary>One creative of an in-house campaign: the page or image to show, its ad type and platform.</summary>
public class InRecurso
{
    public string id;
    /// <summary>Address of the page or image to show.</summary>
    public string url;
    /// <summary>"Banner", "Interstitial", "Nativo" or "Incentivado"; matched exactly, letter case included.</summary>
    public string tipo;
    /// <summary>Kept as the server sends it; never used to choose.</summary>
    public string plataforma;

    public InRecurso(string id, string url, string tipo, string plataforma)
    {
        this.id = id ?? "";
        this.url = url ?? "";
        this.tipo = tipo ?? "";
        this.plataforma = plataforma ?? "";
    }

    public override string ToString() => $"{tipo} {id} {url}";
}

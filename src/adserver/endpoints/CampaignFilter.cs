using TopBins.AdServer.Storage;

namespace TopBins.AdServer.Endpoints;

/// <summary>Which campaigns suit a device: its country, its language, the asking app's categories and its platform.</summary>
public static class CampaignFilter
{
    public static IReadOnlyList<Campaign> Choose(IEnumerable<Campaign> campaigns, string pais, string idioma,
        IReadOnlyList<string> categorias, string plataforma)
    {
        var chosen = new List<Campaign>();
        foreach (var c in campaigns)
        {
            if (c.Paises.Count > 0 && !c.Paises.Contains(pais, StringComparer.OrdinalIgnoreCase)) continue;
            if (c.Idiomas.Count > 0 && !c.Idiomas.Contains(idioma, StringComparer.OrdinalIgnoreCase)) continue;
            if (c.Categorias.Count > 0 && !c.Categorias.Any(k => categorias.Contains(k, StringComparer.OrdinalIgnoreCase))) continue;
            var resources = c.Recursos.Where(r => r.Plataforma.Equals(plataforma, StringComparison.OrdinalIgnoreCase)).ToList();
            // The game throws away the whole answer when any campaign comes without resources.
            if (resources.Count == 0) continue;
            chosen.Add(c with { Recursos = resources });
        }
        return chosen;
    }
}

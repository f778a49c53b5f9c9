using TopBins.Platform;

namespace TopBins.Game;

/// <summary>The base of every network controller: a component with the network's name, matched without regard to case.</summary>
public abstract class InControladorRedParent : Component, InControladorRed
{
    public string red;

    protected InControladorRedParent() => red = "unknown";

    public string getRed() => red;

    public abstract void cargarIncentivado(int indice);
    public abstract void darRecompensa(int indice);
    public abstract void inicializar(PubliController iac);
    public abstract bool isIncentivadoListo(int indice);
    public abstract void mostrarBanner(int indice);
    public abstract void mostrarIncentivado(int indice);
    public abstract void mostrarInterstitial(int indice);
    public abstract void ocultarBanner();
    public abstract void onIncentivadoListo(int indice);
}

global using System.Collections;
global using Vantorel.Engine;
// The model is the layer everything else stands on; the views are named where they are used.
global using Vantorel.Model;

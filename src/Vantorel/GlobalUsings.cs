global using System.Collections;
global using Vantorel.Engine;

{
  "name": "Kobalen/Unlit"
}
